using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Audio;
using Lanternvale.Sound;

namespace Lanternvale.Bench.Audio;

/// <summary>
/// Mixing the game's music from its tune files: the title track alone (what delays the title
/// music's start), and every track in turn on one worker with one set of buffers, as the game
/// makes them once a scene first asks.
/// </summary>
[MemoryDiagnoser]
public class MusicRenderBenchmark
{
    (Sequencer Score, string Name, int Steps)[] _tunes = [];

    [GlobalSetup]
    public void Setup() => _tunes = [.. GameSounds.Of(ContentLibrary.Default).Tunes];

    [Benchmark(Description = "title track")]
    public short[] Title() => _tunes[0].Score.Render(_tunes[0].Name, _tunes[0].Steps).Samples;

    [Benchmark(Description = "every track in turn, as the game makes them")]
    public int EveryTrack()
    {
        int samples = 0;
        foreach (var clip in Sequencer.RenderInTurn(_tunes)) samples += clip.Samples.Length;
        return samples;
    }
}
