using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.World;

namespace Lanternvale.Bench.Content;

/// <summary>
/// "Forest" with the clock running and its light on the backdrop, as the plain forest frame, and the
/// same with ten fruit trees hanging their fruit: what the day costs a frame.
/// </summary>
[MemoryDiagnoser]
public class DayFrameBenchmark
{
    TestHost _host = null!;
    TrailRunner _runner = null!;

    [Params(0, 10)]
    public int Trees;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow("Forest");
        _host.Step();
        // the two forest trees are removed for the bare case; ten of their own kinds stand along the trail otherwise
        foreach (var tree in _host.Runtime.FindAll<FruitTree>()) _host.Runtime.DestroyNow(tree.Owner);
        var data = _host.Runtime.Instances.Get<DataAssetCatalog>()!;
        var plum = data.All<TreeSO>().Find(t => t.Name == "PlumTree")!;
        for (int i = 0; i < Trees; i++)
        {
            var kind = new TreeSO { Name = "Bench Tree " + i, fruit = plum.fruit, fruitPrefab = plum.fruitPrefab, maxFruit = 3, currentFruit = 3 };
            var obj = _host.Runtime.CreateObject("Bench Tree " + i);
            obj.Transform.Position = new Vector3(10 + i * 8, 4, 0);
            var points = new Transform?[3];
            for (int p = 0; p < 3; p++)
            {
                var point = _host.Runtime.CreateObject("Point", obj.Transform);
                point.Transform.LocalPosition = new Vector3(p - 1, 2.2f, 0);
                points[p] = point.Transform;
            }
            var fruitTree = obj.AddComponent<FruitTree>();
            fruitTree.fruitTree = kind;
            fruitTree.spawnPoints = points;
        }
        _runner = new TrailRunner(_host);
        for (int i = 0; i < 1200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame with the clock and its light, player running the trail")]
    public void Frame()
    {
        _runner.Steer();
        _host.Runtime.Frame(TestHost.FrameDelta);
    }
}
