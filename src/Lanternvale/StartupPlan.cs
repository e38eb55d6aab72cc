using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Platform;
using Lanternvale.Engine.Prefs;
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
    /// Writes the bug bundle beside a crash report. Empty until the game keeps replays; then the replay
    /// of the last minutes and the store it started from go here.
    /// </summary>
    public CrashReport.BundleWriter? BugBundle { get; set; }

    Log? _log;
    HostOptions? _options;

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
        using var log = new Log();
        _log = log;
        DataFolder.TryCreate(paths.Folder);
        log.OpenFile(paths.LogPath);
        log.Info(GameVersion.Line);
        if (DisplayCheck.Missing() is { } why && options.Frames == null)
        {
            // Without a display the window would never show and the game would spin unseen.
            log.Error($"No display to open the game window on ({why}). Run it on a desktop, or under a virtual display: "
                      + "xvfb-run -a dotnet run --project src/Lanternvale");
            return 3;
        }

        var content = ContentLibrary.Default;
        var scene = options.Scene ?? GameContent.FirstScene;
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
            var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.Open(paths.StorePath, log) });
            runtime.MakeCurrent();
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
            return new Made(runtime, sounds.Making);
        });

        // The window: it opens the sound device and reads the fonts on workers once the framework has
        // started, and takes the runtime once its device exists.
        var host = new DesktopHost(() => making.GetAwaiter().GetResult().Runtime, log, options);
        host.UseIcon(Path.Combine(content.Root, "icon", "lanternvale.png"), log);
        host.FirstFrameShown += () => _firstFrameShown.TrySetResult();
        // A worker's fault (a template that cannot be placed, a sound that cannot be made) stops the game
        // as soon as it is found.
        host.BeforeFrame += _ => ThrowIfFaulted(making.GetAwaiter().GetResult());
        int exitCode = 0;
        try
        {
            host.Run();
            _firstFrameShown.TrySetResult();   // the check starts even if no frame was shown
            TemplateCheckDone.GetAwaiter().GetResult();   // a run shorter than the check still hears from it
            ThrowIfFaulted(making.GetAwaiter().GetResult());
        }
        catch (ContentException e)
        {
            log.Error("Content cannot be loaded: " + e.Message);
            exitCode = 1;
        }
        catch (StartRefused e)
        {
            log.Error(e.Message);
            exitCode = 2;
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

    void ThrowIfFaulted(Made made)
    {
        if (TemplateCheckDone.IsFaulted) TemplateCheckDone.GetAwaiter().GetResult();
        if (made.SoundsMade.IsFaulted) made.SoundsMade.GetAwaiter().GetResult();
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
