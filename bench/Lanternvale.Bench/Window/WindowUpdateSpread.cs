using System.Diagnostics;
using Lanternvale.Bench.Content;
using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Bench.Window;

/// <summary>
/// The window's update beside the same frame headless, in one run: "Forest" with the player running
/// the trail route, first in a headless runtime frame after frame, then in the real window paced at 60
/// a second, where the update is timed from the device polling to the end of the runtime's frame.
/// The baseline is the headless frame's median; the figure is the window update's median over it.
/// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench/Lanternvale.Bench -- --window-update
/// </summary>
static class WindowUpdateSpread
{
    public const string Flag = "--window-update";
    const int Settle = 600, Measured = 1800;
    static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(10);

    public static int Run()
    {
        var headless = Headless();
        var window = InWindow();
        if (window.Length < Measured) { Console.Error.WriteLine($"the window ran {window.Length} frames"); return 3; }
        Console.WriteLine($"\"Forest\", player running the trail, {Measured} frames after {Settle} (µs):");
        Console.WriteLine("                       median      p90      p99");
        Print("headless frame", headless);
        Print("window update", window);
        Console.WriteLine($"window update over headless frame, medians: {Percentile(window, 0.5) / Percentile(headless, 0.5):0.00}x");
        return 0;
    }

    static void Print(string label, double[] micros) =>
        Console.WriteLine($"  {label,-18} {Percentile(micros, 0.5),8:0.0} {Percentile(micros, 0.9),8:0.0} {Percentile(micros, 0.99),8:0.0}");

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    static double[] Headless()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        var runner = new TrailRunner(host);
        // as long as the window's settling takes in wall time, so the same code has been optimised
        var settle = Stopwatch.StartNew();
        for (int i = 0; i < Settle || settle.Elapsed < SettleTime; i++)
        {
            runner.Steer();
            host.Runtime.Frame(TestHost.FrameDelta);
        }
        var micros = new List<double>(Measured);
        for (int i = 0; i < Measured; i++)
        {
            runner.Steer();
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.Frame(TestHost.FrameDelta);
            micros.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
        }
        micros.Sort();
        return [.. micros];
    }

    static double[] InWindow()
    {
        using var log = new Log { WriteToConsole = false };
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.InMemory(log), RandomSeed = 12345 });
        GameContent.Register(runtime);
        using var host = new TimedHost(runtime);
        host.Run();
        host.Micros.Sort();
        return [.. host.Micros];
    }

    /// <summary>The game's window with its update timed; the route is steered before each frame.</summary>
    sealed class TimedHost : DesktopHost
    {
        TrailRunner? _runner;
        int _frames;
        public readonly List<double> Micros = new(Measured);

        public TimedHost(Runtime runtime)
            : base(runtime, new HostOptions { Fullscreen = false, FollowFocus = false }, r => r.Scenes.LoadNow(SceneNames.Forest)) { }

        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            _runner ??= new TrailRunner(Runtime);
            _runner.Steer();
            long t0 = Stopwatch.GetTimestamp();
            base.Update(gameTime);
            double micros = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            if (++_frames > Settle) Micros.Add(micros);
            if (_frames >= Settle + Measured) Exit();
        }
    }
}
