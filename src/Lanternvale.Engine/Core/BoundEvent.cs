namespace Lanternvale.Engine;

/// <summary>
/// A list of calls that authored content binds to something (an interaction point, a control) and
/// that fires them in the order they were bound.
/// </summary>
public sealed class BoundEvent
{
    readonly List<Action> _calls = new();

    public int Count => _calls.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(call);
    }

    public void RemoveListener(Action call) => _calls.Remove(call);

    /// <summary>Fires every call bound when the invoke began; one bound meanwhile waits for the next.</summary>
    public void Invoke()
    {
        int n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++) _calls[i]();
    }
}
