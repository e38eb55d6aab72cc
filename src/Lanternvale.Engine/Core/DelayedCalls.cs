/*
 * Add queues an entry with a due time on the scaled clock. Step, run once per frame after the
 * routines, calls the due ones through MethodCalls. Cancel only marks entries, and Step drops the
 * marked ones at its end, so indexes hold while called methods add or cancel.
 */
namespace Lanternvale.Engine;

/// <summary>Calls a component's method by name after a delay of scaled seconds, once or repeating.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public Component Target = null!;
        public string Method = "";
        public double Due;
        /// <summary>
        /// Negative fires once, zero fires again after one fixed step, positive is the interval in
        /// scaled seconds.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    readonly Runtime _runtime;
    readonly List<Entry> _entries = new();
    readonly HashSet<(Type, string)> _reportedMissing = new();

    internal DelayedCalls(Runtime runtime) => _runtime = runtime;

    internal void Add(Component target, string method, float delay, float repeat)
    {
        _entries.Add(new Entry
        {
            Target = target,
            Method = method,
            Due = _runtime.Time.Time + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    internal void Step()
    {
        double now = _runtime.Time.Time;
        // Read before the loop, so an entry added by a called method waits for the next Step.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Target.Destroyed) { e.Cancelled = true; continue; }
            if (e.Due > now + 1e-9) continue;
            // Rescheduled from the old due time, so lateness does not add up: due 1.0, repeat 0.5,
            // now 1.02 gives 1.5.
            if (e.Repeat > 0) e.Due += e.Repeat;
            else if (e.Repeat == 0) e.Due = now + _runtime.Time.FixedDeltaTime;
            else e.Cancelled = true;
            if (!MethodCalls.TryCall(e.Target, e.Method) && _reportedMissing.Add((e.Target.GetType(), e.Method)))
                _runtime.Log.Warning($"Delayed call: {e.Target.GetType().Name} has no method '{e.Method}'.");
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
