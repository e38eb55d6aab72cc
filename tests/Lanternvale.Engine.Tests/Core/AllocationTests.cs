using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class AllocationTests
{
    sealed class Mover : Component
    {
        static readonly Wait Tick = Wait.Seconds(0.1f);
        protected override void OnStart() => StartRoutine(Loop());
        protected override void OnFrame() => Transform.Position += new Vector3(Time.DeltaTime, 0, 0);
        System.Collections.IEnumerator Loop()
        {
            while (true) { yield return Tick; yield return null; }
        }
        public void Ping() { }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var host = new TestHost();
        host.LoadScene("S", b =>
        {
            for (int i = 0; i < 50; i++)
            {
                var m = b.Create("m" + i).AddComponent<Mover>();
                m.InvokeRepeating(nameof(Mover.Ping), 0.05f, 0.05f);
            }
        });
        host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
