using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Platform;
using Lanternvale.Engine.Prefs;

namespace Lanternvale;

public static class Program
{
    public static int Main(string[] args)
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

        var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var paths = DataFolder.Resolve(args);
        using var log = new Log();
        DataFolder.TryCreate(paths.Folder);
        log.OpenFile(paths.LogPath);
        if (DisplayCheck.Missing() is { } why && options.Frames == null)
        {
            // Without a display the window would never show and the game would spin unseen.
            log.Error($"No display to open the game window on ({why}). Run it on a desktop, or under a virtual display: "
                      + "xvfb-run -a dotnet run --project src/Lanternvale");
            return 3;
        }
        // The runtime is made and the content loaded into it on a worker while the window opens: the
        // window takes the runtime once its device exists, and waits for the content to start.
        var making = Task.Run(() =>
        {
            // The music and the sound effects are made once the first frame is on screen, the title
            // track well within its fade. Said before the content is registered, which asks for them.
            Sound.GameAudio.HoldSoundsUntil(firstFrameShown.Task);
            Sound.GameAudio.Prepare();
            // the console's writers are set up here, not at the window's first log line
            _ = Console.Out;
            _ = Console.Error;
            var prefs = PreferenceStore.Open(paths.StorePath, log);
            return new Runtime(new RuntimeOptions { Log = log, Prefs = prefs });
        });
        var scene = options.Scene ?? GameContent.FirstScene;
        // The first scene is built there too, once its content is in: scenes need no device.
        var registering = making.ContinueWith(made =>
        {
            var runtime = made.GetAwaiter().GetResult();
            runtime.MakeCurrent();
            // nothing on the title screen needs the check of every template: it waits for the first frame
            var registration = GameContent.RegisterForLaunch(runtime, checkAfter: firstFrameShown.Task);
            if (runtime.Scenes.Exists(scene)) runtime.Scenes.LoadNow(scene);
            return registration;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        int exitCode = 0;

        Task placement = Task.CompletedTask;
        using var host = new DesktopHost(making, log, options, rt =>
        {
            placement = registering.GetAwaiter().GetResult().Placement;
            if (!rt.Scenes.Exists(scene)) throw new StartRefused($"There is no scene '{scene}'. The scenes are: {SceneList(rt)}.");
            rt.MakeCurrent();   // from here on the runtime is this thread's
        });
        host.FirstFrameShown += () => firstFrameShown.TrySetResult();
        // A template that cannot be placed stops the game as soon as the check finds it.
        host.BeforeFrame += _ =>
        {
            if (placement.IsFaulted) placement.GetAwaiter().GetResult();
        };
        try
        {
            host.Run();
            firstFrameShown.TrySetResult();   // the check starts even if no frame was shown
            placement.GetAwaiter().GetResult();   // a run shorter than the check still hears from it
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
            firstFrameShown.TrySetResult();
        }
        return exitCode != 0 ? exitCode : host.ScreenshotFailed ? 4 : 0;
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
