using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Audio;
using Lanternvale.Sound;

namespace Lanternvale.Bench.Audio;

/// <summary>
/// Mixing the game's music from its note patterns: the title track alone (what delays the title
/// music's start), and all three tracks in turn on one worker with one set of buffers, as the game
/// makes them once a scene first asks.
/// </summary>
[MemoryDiagnoser]
public class MusicRenderBenchmark
{
    (Sequencer Tune, string Name, int Steps) _title, _house, _forest;

    [GlobalSetup]
    public void Setup()
    {
        _title = Music.StartMenu();
        _house = Music.House();
        _forest = Music.Forest();
    }

    [Benchmark(Description = "title track")]
    public short[] Title() => _title.Tune.Render(_title.Name, _title.Steps).Samples;

    [Benchmark(Description = "three tracks in turn, as the game makes them")]
    public int ThreeTracks()
    {
        int samples = 0;
        foreach (var clip in Sequencer.RenderInTurn(_title, _house, _forest)) samples += clip.Samples.Length;
        return samples;
    }
}
