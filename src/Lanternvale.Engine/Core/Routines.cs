using System.Collections;

namespace Lanternvale.Engine;

/// <summary>What a timed routine can yield besides null (one frame).</summary>
public abstract class Wait
{
    /// <summary>Waits scaled seconds of game time. Instances hold no state and can be cached.</summary>
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);

    /// <summary>Waits real seconds, also while the game time stands still.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    /// <summary>
    /// Scaled seconds whose length the routine sets before each yield: one instance serves a routine that
    /// waits a different time every round, without a new wait each time.
    /// </summary>
    public static SecondsTimer Timer() => new();

    public sealed class SecondsTimer : Wait
    {
        public float Duration;

        internal SecondsTimer() { }
    }

    internal sealed class ScaledWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class RealWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class ConditionWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>A running timed routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal Component Owner;
    internal IEnumerator? Top;              // the body, or the nested routine it yielded
    internal Stack<IEnumerator>? Outer;     // what the top was yielded from, made at the first nesting
    internal float Remaining;        // seconds left of a wait
    internal bool RealTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long ResumeFrame;
    internal bool Scheduled;         // in the scheduler's list
    internal bool Listed;            // in its component's own list

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Top = null;
        Outer?.Clear();
        Condition = null;
        Awaited = null;
    }

    // A finished routine begun again with another body, by the one who holds it.
    internal void Restart(IEnumerator body)
    {
        Top = body;
        Remaining = 0;
        RealTime = false;
        ResumeFrame = 0;
        IsRunning = true;
    }
}

/// <summary>Steps every routine once per frame after the frame ticks.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime _runtime;
    readonly List<Routine> _routines = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    /// <param name="finished">
    /// A routine of the same component that has ended, held by the caller: it is begun again with the
    /// new body instead of a new one being made, so a routine started over and over allocates nothing.
    /// </param>
    internal Routine Start(Component owner, IEnumerator body, Routine? finished = null)
    {
        Routine routine;
        if (finished != null && !finished.IsRunning && finished.Owner == owner)
        {
            routine = finished;
            routine.Restart(body);
        }
        else routine = new Routine(owner, body);
        if (owner.Destroyed || !owner.Owner.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine not started: '{owner.Owner.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        if (!routine.Scheduled)
        {
            routine.Scheduled = true;
            _routines.Add(routine);
        }
        if (!routine.Listed)
        {
            routine.Listed = true;
            (owner.OwnRoutines ??= new List<Routine>()).Add(routine);
        }
        Advance(routine);   // runs at once up to its first wait
        return routine;
    }

    // Each component knows its own routines, so destroying many objects does not scan every routine once per object.
    internal void StopAll(Component owner)
    {
        var own = owner.OwnRoutines;
        if (own == null) return;
        for (int i = 0; i < own.Count; i++)
        {
            own[i].Stop();
            own[i].Listed = false;
        }
        own.Clear();
    }

    internal void StopForObject(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    internal void Step()
    {
        var time = _runtime.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.Destroyed || !r.Owner.Owner.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.ResumeFrame > time.FrameCount) continue;
            if (r.Remaining > 0)
            {
                r.Remaining -= r.RealTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
                if (r.Remaining > 1e-6f) continue;
                r.Remaining = 0;
            }
            if (r.Condition != null)
            {
                if (!r.Condition()) continue;
                r.Condition = null;
            }
            if (r.Awaited != null)
            {
                if (r.Awaited.IsRunning) continue;
                r.Awaited = null;
            }
            Advance(r);
        }
        _routines.RemoveAll(DropFinished);
    }

    static readonly Predicate<Routine> DropFinished = static r =>
    {
        if (r.IsRunning) return false;
        r.Scheduled = false;
        if (r.Listed)
        {
            r.Listed = false;
            r.Owner.OwnRoutines?.Remove(r);
        }
        return true;
    };

    void Advance(Routine r)
    {
        while (r.IsRunning && r.Top is { } top)
        {
            if (!top.MoveNext())
            {
                r.Top = r.Outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            if (!r.IsRunning) return;
            r.ResumeFrame = _runtime.Time.FrameCount + 1;
            switch (top.Current)
            {
                case Wait.ScaledWait w: r.Remaining = w.Duration; r.RealTime = false; break;
                case Wait.SecondsTimer t: r.Remaining = t.Duration; r.RealTime = false; break;
                case Wait.RealWait w: r.Remaining = w.Duration; r.RealTime = true; break;
                case Wait.ConditionWait w: r.Condition = w.Condition; break;
                case Routine other: r.Awaited = other; break;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    r.Top = nested;
                    continue;
            }
            return;
        }
        r.Stop();
    }
}
