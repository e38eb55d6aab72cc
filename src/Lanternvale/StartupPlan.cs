using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Platform;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Replays;
using Lanternvale.Sound;

namespace Lanternvale;

/// <summary>
/// The launch, in the order it happens (<see cref="Run"/>). The main thread keeps the window; the
/// content is made on a worker while the window opens; what the first frame does not need waits for
/// the first frame on screen. The gates the work waits on are this plan's, handed to each part.
/// </summary>
public sealed class StartupPlan
{
    readonly TaskCompletionSource _firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _templateCheckDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The first frame is on screen (or the window is gone without one).</summary>
    public Task FirstFrameShown => _firstFrameShown.Task;

    /// <summary>Every template was placed in a scratch runtime; faulted with the <see cref="ContentException"/> of one that cannot be.</summary>
    public Task TemplateCheckDone => _templateCheckDone.Task;

    /// <summary>What the content worker hands the window.</summary>
    sealed record Made(Runtime Runtime, Task SoundsMade);

    /// <summary>Exit code of a run ended by an unexpected error (a crash report was written).</summary>
    public const int CrashedExitCode = 5;

    /// <summary>
    /// Writes the bug bundle beside a crash report: the replay of the run up to the error, the store it
    /// started from and the one it reached, and the log. Set by the launch once the run is recorded.
    /// </summary>
    public CrashReport.BundleWriter? BugBundle { get; set; }

    Log? _log;
    HostOptions? _options;
    string? _crash;
    volatile bool _errorLogged;

    /// <summary>Runs the game; returns the exit code. An unexpected error ends it with a crash report, not a raw trace.</summary>
    public int Run(string[] args)
    {
        try
        {
            return RunGame(args);
        }
        catch (Exception e)
        {
            int code = ReportCrash(e, args, _log?.Lines ?? [], interactive: _options is { Frames: null });
            ExitBound.Arm(ExitBound.Default, code);
            return code;
        }
    }

    /// <summary>
    /// Writes the crash report into the data folder <paramref name="args"/> name and tells the player where
    /// it is (on the console, and in a message box when someone may be watching); returns <see cref="CrashedExitCode"/>.
    /// </summary>
    public int ReportCrash(Exception error, string[] args, IReadOnlyList<LogLine> log, bool interactive)
    {
        _crash = error.ToString();
        var folder = DataFolder.Resolve(args).Folder;
        var path = CrashReport.Write(folder, GameVersion.Line, error, log, DateTime.UtcNow, BugBundle);
        var message = CrashReport.Message(path);
        Console.Error.WriteLine(message);
        if (interactive && DisplayCheck.Missing() is null) SdlNative.ShowError("Lanternvale", message);
        return CrashedExitCode;
    }

    int RunGame(string[] args)
    {
        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }
        _options = options;

        var paths = DataFolder.Resolve(args);
        // A replay is read before anything starts and plays on a scratch copy of the store it started
        // from, with its log beside it: the player's own save and log are never touched.
        ReplayRun? replay;
        try { replay = options.Replay is { } file ? ReplayRun.Open(file) : null; }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using var replayScratch = replay;
        var playPaths = replay?.Paths ?? paths;
        bool headless = replay != null && options.Frames != null;
        using var log = new Log();
        _log = log;
        DataFolder.TryCreate(paths.Folder);
        log.OpenFile(playPaths.LogPath);
        log.Info(GameVersion.Line);
        if (replay != null)
        {
            log.Info(replay.Describe());
            if (replay.VersionWarning(GameVersion.Line) is { } other) log.Warning(other);
        }
        // a logged error writes a bug bundle at the next frame (once a run): the worker that logs it may be any thread
        log.ErrorWritten += _ => _errorLogged = true;
        if (DisplayCheck.Missing() is { } why && options.Frames == null)
        {
            // Without a display the window would never show and the game would spin unseen.
            log.Error($"No display to open the game window on ({why}). Run it on a desktop, or under a virtual display: "
                      + "xvfb-run -a dotnet run --project src/Lanternvale");
            return 3;
        }

        var content = ContentLibrary.Default;
        var scene = replay?.Replay.Scene ?? options.Scene ?? GameContent.FirstScene;
        // Every run is recorded from its start (its seed, the store it found, every input), so that a bug
        // bundle can play it again; a playback is not recorded.
        int seed = replay?.Replay.Seed ?? Random.Shared.Next();
        ReplayRecorder? recorder = null;
        ReplayPlayer? player = null;
        // A playback without a window has nothing to wait for: what waits for the first frame goes now.
        if (headless) _firstFrameShown.TrySetResult();
        // The content worker, while the window opens: scenes need no device, so the first one is built
        // here too. A fault on it reaches the window when the window takes the runtime.
        var making = Task.Run(() =>
        {
            var reading = GameContent.ReadAhead(content);
            // The music (the title first) and the sound effects are made once the first frame is on screen.
            var sounds = GameSounds.Of(content);
            sounds.MakeAfter(FirstFrameShown);
            // the console's writers are set up here, not at the window's first log line
            _ = Console.Out;
            _ = Console.Error;
            var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.Open(playPaths.StorePath, log), RandomSeed = seed });
            runtime.MakeCurrent();
            if (replay == null) recorder = ReplayRecorder.Start(runtime, GameVersion.Line);
            // nothing on the title screen needs the check of every template: it waits for the first frame
            var registration = GameContent.RegisterForLaunch(runtime, content, checkAfter: FirstFrameShown);
            registration.Placement.ContinueWith(check =>
            {
                if (check.Exception is { } fault) _templateCheckDone.TrySetException(fault.InnerExceptions);
                else _templateCheckDone.TrySetResult();
            }, TaskScheduler.Default);
            reading.GetAwaiter().GetResult();
            if (!runtime.Scenes.Exists(scene)) throw new StartRefused($"There is no scene '{scene}'. The scenes are: {SceneList(runtime)}.");
            runtime.Scenes.LoadNow(scene);
            if (replay != null)
            {
                player = new ReplayPlayer(replay.Replay, runtime);
                // the window shows the last ten minutes; what came before is played here, unseen
                if (!headless) player.PlayToEnd(replay.Replay.FrameCount - ReplayRun.ShownFrames);
            }
            return new Made(runtime, sounds.Making);
        });
        if (headless) return PlayHeadless(replay!, making, () => player!, options.Frames!.Value, log);
        BugBundle ??= (folder, _) => recorder?.WriteBundle(folder, log, _crash) is { } bundle ? Path.GetFileName(bundle) : null;

        // The window: it opens the sound device and reads the fonts on workers once the framework has
        // started, and takes the runtime once its device exists.
        var host = new DesktopHost(() => making.GetAwaiter().GetResult().Runtime, log, options);
        host.UseIcon(Path.Combine(content.Root, "icon", "lanternvale.png"), log);
        host.FirstFrameShown += () => _firstFrameShown.TrySetResult();
        // A worker's fault (a template that cannot be placed, a sound that cannot be made) stops the game
        // as soon as it is found.
        host.BeforeFrame += _ => ThrowIfFaulted(making.GetAwaiter().GetResult());
        // F12 pictures go to the player's data folder, a playback's too; F8 and a logged error write a bug bundle there
        host.ScreenshotFolder = Path.Combine(paths.Folder, "screenshots");
        host.BugBundleKey = () => recorder is null ? "A playback is not recorded: there is no bug bundle to write."
            : WriteBundle(recorder, paths.Folder, log) is { } bundle ? "Bug bundle saved: " + Path.GetFileName(bundle)
            : "The bug bundle could not be written (see the log).";
        host.BeforeFrame += h => BundleLoggedError(h, recorder, paths.Folder, log);
        if (replay != null)
            host.PlayFrame = () =>
            {
                ThrowIfFaulted(making.GetAwaiter().GetResult());
                if (player!.Step()) return true;
                var (_, said) = replay.Outcome(player, null);
                log.Info(said);
                host.Toasts.Show("Replay over: " + said + " You play on from here.", 8);
                return false;
            };
        int exitCode = 0;
        try
        {
            host.Run();
            _firstFrameShown.TrySetResult();   // the check starts even if no frame was shown
            TemplateCheckDone.GetAwaiter().GetResult();   // a run shorter than the check still hears from it
            ThrowIfFaulted(making.GetAwaiter().GetResult());
        }
        catch (Exception e) when (StartFault(e, log) is { } code)
        {
            exitCode = code;
        }
        finally
        {
            _firstFrameShown.TrySetResult();
        }
        exitCode = exitCode != 0 ? exitCode : host.ScreenshotFailed ? 4 : 0;
        // Everything kept is written by now. Closing the window and the sound device may still hang in a
        // driver: the bound ends the process all the same. A start stopped before its first frame showed
        // nothing, so it closes nothing either.
        ExitBound.Arm(ExitBound.Default, exitCode);
        if (host.HasShownAFrame || exitCode == 0) host.Dispose();
        return exitCode;
    }

    /// <summary>
    /// `--replay FILE --frames N`: the replay played without a window, at full speed, N frames at most;
    /// the outcome is printed and is the exit code (0 the recorded state, 6 another).
    /// </summary>
    int PlayHeadless(ReplayRun replay, Task<Made> making, Func<ReplayPlayer> player, int frames, Log log)
    {
        int exitCode;
        try
        {
            var made = making.GetAwaiter().GetResult();
            var playing = player();
            Exception? error = null;
            try
            {
                while (playing.Frame < frames && playing.Step()) ThrowIfFaulted(made);
            }
            catch (ReplayFormatException e)
            {
                log.Error($"The replay {replay.File} cannot be played: {e.Message}.");
                return 2;
            }
            catch (Exception e) when (replay.Replay.Crash != null && e is not ContentException)
            {
                error = e;
            }
            TemplateCheckDone.GetAwaiter().GetResult();
            ThrowIfFaulted(made);
            string said;
            (exitCode, said) = replay.Outcome(playing, error);
            log.Info(said);
            made.Runtime.Shutdown();
        }
        catch (Exception e) when (StartFault(e, log) is { } code)
        {
            exitCode = code;
        }
        ExitBound.Arm(ExitBound.Default, exitCode);
        return exitCode;
    }

    /// <summary>A bug bundle of the run so far; a folder that cannot take it costs a warning, and null.</summary>
    static string? WriteBundle(ReplayRecorder recorder, string folder, Log log)
    {
        try { return recorder.WriteBundle(folder, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("A bug bundle cannot be written in " + folder + ": " + e.Message);
            return null;
        }
    }

    bool _errorBundled;

    /// <summary>The first error logged in a run writes a bug bundle (one a run: errors come in runs), named in a toast.</summary>
    void BundleLoggedError(DesktopHost host, ReplayRecorder? recorder, string folder, Log log)
    {
        if (!_errorLogged || _errorBundled || recorder is null) return;
        _errorBundled = true;
        if (WriteBundle(recorder, folder, log) is not { } bundle) return;
        log.Info("An error was logged; the bug bundle " + bundle + " holds the run up to it.");
        host.Toasts.Show("An error was logged. Bug bundle saved: " + Path.GetFileName(bundle), 8);
    }

    void ThrowIfFaulted(Made made)
    {
        if (TemplateCheckDone.IsFaulted) TemplateCheckDone.GetAwaiter().GetResult();
        if (made.SoundsMade.IsFaulted) made.SoundsMade.GetAwaiter().GetResult();
    }

    /// <summary>A broken content file (1) or a reason the player gave (2) ends the start with its message logged; any other error is a crash.</summary>
    static int? StartFault(Exception e, Log log)
    {
        switch (e)
        {
            case ContentException content:
                log.Error("Content cannot be loaded: " + content.Message);
                return 1;
            case StartRefused refused:
                log.Error(refused.Message);
                return 2;
            default:
                return null;
        }
    }

    /// <summary>The start cannot go on for a reason the player gave (an unknown scene on the command line).</summary>
    sealed class StartRefused(string message) : Exception(message);

    static string SceneList(Runtime runtime)
    {
        var names = new List<string>();
        for (int i = 0; i < runtime.Scenes.Count; i++) names.Add('"' + runtime.Scenes.NameOf(i) + '"');
        return string.Join(", ", names);
    }
}
