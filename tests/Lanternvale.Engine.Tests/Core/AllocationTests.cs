/*
 * Checks that a warmed-up scene allocates nothing while it runs. The tests load many objects, get
 * past the start-up work, then pass a lambda that steps the host to Allocations.SteadyState, which
 * must return 0.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class AllocationTests
{
    sealed class Mover : Component
    {
        /// <summary>
        /// One Wait shared by the movers, so the loop creates none per round.
        /// </summary>
        static readonly Wait Tick = Wait.Seconds(0.1f);
        protected override void OnStart() => StartRoutine(Loop());
        protected override void OnFrame() => Transform.Position += new Vector3(Time.DeltaTime, 0, 0);
        System.Collections.IEnumerator Loop()
        {
            while (true) { yield return Tick; yield return null; }
        }
        /// <summary>
        /// Called by name through InvokeRepeating; the empty body leaves just the cost of the call.
        /// </summary>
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
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(60)));
    }
}

public class ActivationAllocationTests
{
    sealed class Hooked : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Switching_objects_off_and_on_allocates_nothing_once_warm()
    {
        using var host = new TestHost();
        var objects = new List<SceneObject>();
        host.LoadScene("S", b =>
        {
            for (int i = 0; i < 20; i++)
            {
                var o = b.Create("o" + i);
                // The component sits on a child, so switching the parent has to reach down the
                // tree.
                b.Create("child", o.Transform).AddComponent<Hooked>();
                objects.Add(o);
            }
        });
        void Toggle()
        {
            foreach (var o in objects) o.SetActive(false);
            host.Step();
            foreach (var o in objects) o.SetActive(true);
            host.Step();
        }
        int toggles = 0;
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 10; i++, toggles++) Toggle(); }, warmupRounds: 1));
        // Loading enables once and each toggle once more, warm-up rounds included: 20 toggles give
        // 21.
        Assert.Equal(toggles + 1, host.Runtime.FindFirst<Hooked>()!.Enables);
    }
}
