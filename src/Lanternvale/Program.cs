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
        var prefs = PreferenceStore.Open(paths.StorePath, log);
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs });

        try
        {
            GameContent.Register(runtime);
        }
        catch (ContentException e)
        {
            log.Error("Content cannot be loaded: " + e.Message);
            return 1;
        }

        var scene = options.Scene ?? GameContent.FirstScene;
        if (!runtime.Scenes.Exists(scene))
        {
            log.Error($"There is no scene '{scene}'. The scenes are: {SceneList(runtime)}.");
            return 2;
        }

        using var host = new DesktopHost(runtime, options, rt => rt.Scenes.LoadNow(scene));
        try
        {
            host.Run();
        }
        catch (ContentException e)
        {
            log.Error("Content cannot be loaded: " + e.Message);
            return 1;
        }
        return host.ScreenshotFailed ? 4 : 0;
    }

    static string SceneList(Runtime runtime)
    {
        var names = new List<string>();
        for (int i = 0; i < runtime.Scenes.Count; i++) names.Add('"' + runtime.Scenes.NameOf(i) + '"');
        return string.Join(", ", names);
    }
}
