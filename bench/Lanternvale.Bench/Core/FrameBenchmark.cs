/*
 * Times one frame of a thousand Drifter objects, arranged as 100 parents with nine children each.
 * A Drifter's frame and physics hooks both advance one phase, which sets its position, while a
 * routine begun in OnStart pulses its scale. Setup builds the scene and steps it 120 times before
 * Frame is timed.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Core;

/// <summary>A scene of 1,000 objects whose components tick every frame; one benchmark op is one frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    TestHost _host = null!;

    public sealed class Drifter : Component
    {
        public float Speed;
        float _phase;

        protected override void OnStart() => StartRoutine(Pulse());

        protected override void OnFrame()
        {
            _phase += Time.DeltaTime * Speed;
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase) * 3f, MathF.Cos(_phase), 0);
        }

        protected override void OnPhysicsTick() => _phase += 0.001f;

        /// <summary>
        /// One Wait serves every Drifter, so the endless pulse creates no new one each time round.
        /// </summary>
        static readonly Wait Half = Wait.Seconds(0.5f);

        IEnumerator Pulse()
        {
            while (true)
            {
                Transform.LocalScale = Vector3.One * 1.1f;
                yield return Half;
                Transform.LocalScale = Vector3.One;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Busy", b =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Ascending order matters: i = 10 creates "group1" at the root, then 11 to 19 find
                // it by name as their parent.
                var parent = i % 10 == 0 ? null : b.Runtime.FindByName("group" + (i / 10));
                var o = b.Create(i % 10 == 0 ? "group" + (i / 10) : "item" + i, parent?.Transform);
                o.AddComponent<Drifter>().Speed = 1f + i % 7;
            }
        });
        _host.Step(120);   // past start hooks and first waits
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame, 1000 ticking objects")]
    public void Frame() => _host.Runtime.Frame(TestHost.FrameDelta);
}
