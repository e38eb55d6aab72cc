namespace Lanternvale.Engine.Input;

/// <summary>
/// Turns device state into action state once per frame. Action sets attach to one system when they
/// are created; the runtime calls <see cref="Update"/> first thing in every frame.
/// </summary>
public sealed class InputSystem
{
    private readonly List<NamedAction> _enabled = new();
    private readonly List<NamedAction> _initialChecks = new();
    private readonly List<NamedAction> _timed = new();
    private bool _bindingsDirty;

    public InputSystem()
    {
        Devices = new InputDevices(this);
        Virtual = new VirtualDevices(this);
        Overlay = new BindingOverlay(this);
    }

    /// <summary>Extra bindings and overrides laid over every action set of this system.</summary>
    public BindingOverlay Overlay { get; }

    /// <summary>
    /// The system new action sets attach to when given none: the current runtime's. With no runtime on
    /// the thread there is none to share, and asking is an error rather than a silent process-wide one.
    /// </summary>
    public static InputSystem Current => Runtime.Current?.Input
        ?? throw new InvalidOperationException("No runtime runs on this thread: give the action set its input system.");

    /// <summary>Connected devices and their control state.</summary>
    public InputDevices Devices { get; }

    /// <summary>Drives the devices by control path, for tests and scripted automation.</summary>
    public VirtualDevices Virtual { get; }

    /// <summary>How many updates have run; an action's triggered flag refers to the latest one.</summary>
    public long UpdateCount { get; private set; }

    /// <summary>The unscaled time given to the latest update, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Number of actions currently enabled on this system.</summary>
    public int EnabledActionCount => _enabled.Count;

    /// <summary>
    /// Applies the device writes made since the last update and advances every enabled action.
    /// Afterwards triggered flags and values describe this frame.
    /// </summary>
    public void Update(double realtimeSeconds)
    {
        UpdateCount++;
        Time = realtimeSeconds;

        int deviceVersion = Devices.Version;
        if (_bindingsDirty || AnyStale(deviceVersion))
        {
            _bindingsDirty = false;
            Rebind(reevaluate: true);
        }

        Devices.Process();

        if (_initialChecks.Count > 0)
        {
            for (int i = 0; i < _initialChecks.Count; i++)
            {
                var a = _initialChecks[i];
                if (a.IsEnabled) a.RunInitialCheck();
            }
            _initialChecks.Clear();
        }

        Devices.Drain();
        // a press on another pad made it the one that plays: it counts from this very update
        if (AnyStale(Devices.Version)) Rebind(reevaluate: true);

        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (i >= _timed.Count) continue;
            _timed[i].OnTimer(realtimeSeconds);
        }
    }

    private void Rebind(bool reevaluate)
    {
        // Re-resolution may cancel or start actions; walk a copy because handlers can disable.
        var snapshot = _enabled.ToArray();
        foreach (var action in snapshot)
            if (action.IsEnabled) action.Rebind(reevaluate);
    }

    private bool AnyStale(int deviceVersion)
    {
        for (int i = 0; i < _enabled.Count; i++)
            if (_enabled[i].IsStale(deviceVersion)) return true;
        return false;
    }

    internal void Register(NamedAction action)
    {
        action.EnabledIndex = _enabled.Count;
        _enabled.Add(action);
    }

    internal void Unregister(NamedAction action)
    {
        int i = action.EnabledIndex;
        if (i < 0 || i >= _enabled.Count || _enabled[i] != action) return;
        int last = _enabled.Count - 1;
        _enabled[i] = _enabled[last];
        _enabled[i].EnabledIndex = i;
        _enabled.RemoveAt(last);
        action.EnabledIndex = -1;
        _initialChecks.Remove(action);
        StopTimer(action);
    }

    internal void QueueInitialCheck(NamedAction action)
    {
        if (!_initialChecks.Contains(action)) _initialChecks.Add(action);
    }

    internal void StartTimer(NamedAction action)
    {
        if (!_timed.Contains(action)) _timed.Add(action);
    }

    internal void StopTimer(NamedAction action) => _timed.Remove(action);

    /// <summary>A set's binding mask or device list changed: re-resolve at the next update.</summary>
    internal void MarkBindingsDirty() => _bindingsDirty = true;
}
