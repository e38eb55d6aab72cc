/*
 * Helper components that make engine callbacks observable: one writes its hooks to a list as
 * "label:hook", the other counts frames, calls and routine steps.
 */
using System.Collections;
using Lanternvale.Engine;

namespace Lanternvale.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Tests replace this with one list for several probes, so entries interleave in call order.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";

    void Note(string hook) => Journal.Add(Label + ":" + hook);

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsTick() => Note("physics");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnApplicationQuit() => Note("quit");
}

/// <summary>Counts, with named methods for delayed calls.</summary>
public class Counter : Component
{
    public int Frames;
    public int Calls;
    public int Steps;
    public List<double> CallTimes = new();

    protected override void OnFrame() => Frames++;
    public void Bump() { Calls++; CallTimes.Add(Time.Time); }
    /// <summary>
    /// Adds 10 where Bump adds 1, so the total tells the two apart: one call of each gives 11.
    /// </summary>
    void PrivateBump() => Calls += 10;

    public IEnumerator WaitThenBump(float seconds)
    {
        // Steps is 1 during the wait and 2 after it.
        Steps++;
        yield return Wait.Seconds(seconds);
        Steps++;
        Bump();
    }

    public IEnumerator EveryFrame()
    {
        // Does not end by itself; Steps grows by one per resume.
        while (true)
        {
            Steps++;
            yield return null;
        }
    }
}
