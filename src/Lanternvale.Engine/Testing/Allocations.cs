namespace Lanternvale.Engine.Testing;

/// <summary>
/// Steady-state allocation figures that hold on a busy machine. A single before/after reading also
/// catches one-off costs that have nothing to do with the code under test: a method promoted by the
/// tiered JIT, a lazily built static, a pool that grows once. Those show in some rounds, never in all.
/// </summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="round"/> <paramref name="warmupRounds"/> times unmeasured, then measures rounds
    /// one at a time and returns the least any of them allocated on this thread (stopping early at zero).
    /// Code that allocates in every round shows in every measurement, so the figure still fails a test.
    /// </summary>
    public static long SteadyState(Action round, int warmupRounds = 3, int measuredRounds = 8)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentOutOfRangeException.ThrowIfLessThan(measuredRounds, 1);
        for (int i = 0; i < warmupRounds; i++) round();
        long least = long.MaxValue;
        for (int i = 0; i < measuredRounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
