using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Core;

/// <summary>
/// Ticking objects at growing counts, beside a plain C# list doing the same work on objects laid out
/// the way a program without an engine would keep them. One op is one frame; the ratio column is the
/// runtime's frame over the plain loop at the same count. Each object hangs in a group of ten, as a
/// level's props do, and its tick advances its own phase by the frame's delta and moves its transform.
/// </summary>
[MemoryDiagnoser]
public class TickScaleBenchmark
{
    [Params(1_000, 10_000, 100_000, 300_000)]
    public int Objects;

    TestHost _host = null!;
    PlainWorld _plain = null!;

    public sealed class Drifter : Component
    {
        public float Speed;
        float _phase;

        protected override void OnFrame()
        {
            _phase += Time.DeltaTime * Speed;
            Transform.LocalPosition = new Vector3(_phase, Speed, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Ticking", b =>
        {
            var r = b.Runtime;
            using var _ = r.Batch();
            SceneObject? group = null;
            for (int i = 0; i < Objects; i++)
            {
                if (i % 10 == 0) group = r.CreateObject("group");
                var o = r.CreateObject("item", group!.Transform);
                o.AddComponent<Drifter>().Speed = 1f + i % 7;
            }
        });
        _host.Step(10);
        _plain = new PlainWorld(Objects);
        GC.Collect();   // both sets settle where a long-running game would find them
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "plain list, same work")]
    public void Plain() => _plain.Tick(TestHost.FrameDelta);

    [Benchmark(Description = "runtime frame")]
    public void Frame() => _host.Runtime.Frame(TestHost.FrameDelta);

    /// <summary>What the same objects would be in a plain program: a position holder and the ticking part, in one list.</summary>
    sealed class PlainWorld
    {
        sealed class Place
        {
            public Vector3 LocalPosition;
            public int Version;
            public Place? Parent;
        }

        sealed class Drifter
        {
            public required Place Place;
            public float Speed;
            public float Phase;
            public bool Enabled = true;
        }

        readonly List<Drifter> _ticking = new();
        readonly List<Place> _groups = new();

        public PlainWorld(int count)
        {
            Place? group = null;
            for (int i = 0; i < count; i++)
            {
                if (i % 10 == 0) _groups.Add(group = new Place());
                _ticking.Add(new Drifter { Place = new Place { Parent = group }, Speed = 1f + i % 7 });
            }
        }

        public void Tick(float delta)
        {
            var list = _ticking;
            for (int i = 0; i < list.Count; i++)
            {
                var d = list[i];
                if (!d.Enabled) continue;
                d.Phase += delta * d.Speed;
                d.Place.LocalPosition = new Vector3(d.Phase, d.Speed, 0f);
                d.Place.Version++;
            }
        }
    }
}
