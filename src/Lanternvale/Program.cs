using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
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

        var dataDir = DataDirectory(options.DataDir);
        using var log = new Log();
        log.OpenFile(Path.Combine(dataDir, "lanternvale.log"));
        var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.json"), log);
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

    static string DataDirectory(string? fromFlag)
    {
        if (!string.IsNullOrWhiteSpace(fromFlag)) return Path.GetFullPath(fromFlag);
        var env = Environment.GetEnvironmentVariable("LANTERNVALE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lanternvale");
    }
}
