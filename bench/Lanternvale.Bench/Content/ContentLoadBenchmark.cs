using BenchmarkDotNet.Attributes;
using Lanternvale.Art;
using Lanternvale.Engine.Testing;
using Lanternvale.Templates;

namespace Lanternvale.Bench.Content;

/// <summary>
/// Reading the shipped content as the start does, warm: the data assets, and the hero's animation
/// files into a fresh runtime. Each op starts from a fresh content library, so the sheets are read
/// again too; the level maps stay parsed, as they do for the whole process.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    TestHost _host = null!;
    IReadOnlyDictionary<string, Lanternvale.Engine.Template> _combat = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        HeroAnimations.Load(_host.Runtime, ContentLibrary.Default);
        _combat = CombatTemplates.Create(ContentLibrary.Default, _host.Runtime.Animation.Library);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "every data asset of content/data")]
    public int GameData()
    {
        var content = new ContentLibrary(ContentLibrary.Default.Root);
        return Lanternvale.GameData.Load(content, _combat, _host.Runtime.Animation.Library).Count;
    }

    [Benchmark(Description = "the hero's animations into a fresh runtime")]
    public object HeroAnimationFiles()
    {
        using var host = new TestHost();
        return HeroAnimations.Load(host.Runtime, new ContentLibrary(ContentLibrary.Default.Root));
    }

    [Benchmark(Description = "the whole registration into a fresh runtime")]
    public object Register()
    {
        using var host = new TestHost();
        return GameContent.Register(host.Runtime, new ContentLibrary(ContentLibrary.Default.Root));
    }
}
