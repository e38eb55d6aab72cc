using System.Diagnostics;
using Lanternvale.Bench.Content;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Levels;
using Lanternvale.Scenes;

namespace Lanternvale.Bench.Render;

/// <summary>
/// How evenly the view's drawables query costs from frame to frame as levels grow: "Forest" laid
/// once, twice, five and ten times end to end, the player running the trail route (jumps, landings,
/// turns, the dust they raise), each query timed on its own. The baseline is the median query of the
/// same level in the same run; the figure is its 99th percentile over that median.
/// Run with: dotnet run -c Release --project bench/Lanternvale.Bench -- --draw-query-spread
/// </summary>
static class DrawQuerySpread
{
    public const string Flag = "--draw-query-spread";
    const int Warmup = 1200, Measured = 12000;

    public static void Run()
    {
        Measure(1);   // every path tiered up before the first figure
        Console.WriteLine($"drawables query, {Measured} frames a level after {Warmup} of warm-up (µs):");
        Console.WriteLine("  level       drawables  drawn   looked   median      p99      max   p99/median");
        foreach (int times in new[] { 1, 2, 5, 10 })
        {
            var (drawables, drawn, examined, median, p99, max) = Measure(times);
            Console.WriteLine($"  Forest x{times,-3} {drawables,9} {drawn,6} {examined,8} {median,8:0.00} {p99,8:0.00} {max,8:0.00}   {p99 / median,6:0.00}x");
        }
    }

    static (int Drawables, int Drawn, int Examined, double Median, double P99, double Max) Measure(int times)
    {
        var content = ContentLibrary.Default;
        using var host = new TestHost();
        var shell = GameContent.Register(host.Runtime, content);
        if (times == 1) host.Runtime.Scenes.LoadNow(Game.Scenes.SceneNames.Forest);
        else
        {
            var map = TenForestsBenchmark.ForestTimes(content, times);
            host.LoadScene($"Forest x{times}", b => GameScenes.Build(b, content, map, shell, true));
        }
        var runner = new TrailRunner(host);
        var visible = new List<IWorldDrawable>();
        for (int i = 0; i < Warmup; i++)
        {
            runner.Steer();
            host.Runtime.Frame(TestHost.FrameDelta);
            LevelScale.CollectView(host.Runtime, visible);
        }
        var micros = new double[Measured];
        long collected = 0, examined = 0;
        for (int i = 0; i < Measured; i++)
        {
            runner.Steer();
            host.Runtime.Frame(TestHost.FrameDelta);
            long t0 = Stopwatch.GetTimestamp();
            LevelScale.CollectView(host.Runtime, visible);
            micros[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            collected += visible.Count;
            examined += host.Runtime.Drawables.LastExamined;
        }
        if (runner.Jumps < 10 || runner.Turns < 10) throw new InvalidOperationException($"the route stalled: {runner.Jumps} jumps, {runner.Turns} turns");
        Array.Sort(micros);
        return (host.Runtime.Drawables.Count, (int)(collected / Measured), (int)(examined / Measured), micros[Measured / 2], micros[(int)(Measured * 0.99)], micros[^1]);
    }
}
