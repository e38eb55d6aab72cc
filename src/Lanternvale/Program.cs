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
            log.Error($"There is no scene '{scene}'.");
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
        return 0;
    }
}
