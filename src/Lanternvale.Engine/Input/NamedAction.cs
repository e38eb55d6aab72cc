/*
 * Turns control readings into named actions with phases, values and notifications. A NamedAction
 * builds one BindingSlot per plain or composite binding, and Resolve matches the paths of its
 * SlotParts to connected controls. When a watched control changes, InputDevices calls
 * OnControlChanged; Evaluate has Compute refresh the slots and pick the driving one, then the
 * interaction or action type decides which phases Fire raises. Hold and tap deadlines arrive
 * separately, through OnTimer. Watchers name a slot by its position in _slots, so they must come
 * off before slots or controls are replaced. Handlers run inside these steps and may disable the
 * action.
 */
using System.Numerics;

namespace Lanternvale.Engine.Input;

/// <summary>Where an action is in its press cycle.</summary>
public enum ActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What a started, performed or canceled handler is told.</summary>
public readonly struct ActionContext
{
    /// <summary>
    /// Held as a copy, so the context keeps the value of its moment even after the action moves on
    /// or Disable zeroes its own.
    /// </summary>
    private readonly Vector4 _value;

    internal ActionContext(NamedAction action, ActionPhase phase, double time, InputControl? control, Vector4 value, ControlValueKind kind)
    {
        Action = action;
        Phase = phase;
        Time = time;
        Control = control;
        _value = value;
        ValueKind = kind;
    }

    public NamedAction Action { get; }
    public ActionPhase Phase { get; }

    /// <summary>The unscaled time of the update in which this happened.</summary>
    public double Time { get; }

    /// <summary>The control that drove the action, if any.</summary>
    public InputControl? Control { get; }

    public ControlValueKind ValueKind { get; }
    public bool Started => Phase == ActionPhase.Started;
    public bool Performed => Phase == ActionPhase.Performed;
    public bool Canceled => Phase == ActionPhase.Canceled;

    /// <summary>The action's value at the moment of the notification.</summary>
    public T ReadValue<T>() where T : struct => ValueMath.To<T>(_value);

    /// <summary>
    /// Measures against the shared default press point, so the answer can differ from
    /// NamedAction.IsPressed when an interaction gives the action a press point of its own.
    /// </summary>
    public bool ReadValueAsButton() => ValueMath.Magnitude(_value, ValueKind) >= ButtonControl.DefaultPressPoint;
}

/// <summary>
/// A named action of a map, fed by its bindings. Consumers either poll (<see cref="Triggered"/>,
/// <see cref="ReadValue{T}"/>) in their frame tick or subscribe to the notifications.
/// </summary>
/// <summary>A path an action reads, as <see cref="NamedAction.CollectPaths"/> lists them.</summary>
public readonly record struct BoundPath(string Path, string Groups, int Slot, string Part);

public sealed class NamedAction
{
    private enum InteractionKind { None, Press, Hold, Tap }

    /// <summary>
    /// The authored slots, in the order the constructor built them. _slots is either this same
    /// array or a copy with the overlay laid over it, so overrides are dropped by going back to
    /// this one.
    /// </summary>
    private readonly BindingSlot[] _baseSlots;
    private BindingSlot[] _slots;
    private int _overlayVersion = -1;
    private readonly Processor[] _processors;
    private readonly InteractionKind _interaction;
    private readonly int _pressBehavior;
    /// <summary>
    /// A press begins at this magnitude, but a performed phase ends only near three quarters of it.
    /// IsPressed looks at this point alone: at 0.5, a magnitude falling to 0.4 reads as not pressed
    /// while the phase can still be Performed.
    /// </summary>
    private readonly float _pressPoint;
    private readonly float _duration;
    private readonly ControlValueKind _defaultKind;
    private readonly ActionBinding[] _bindings;

    private bool _enabled;
    private ActionPhase _phase = ActionPhase.Disabled;
    private Vector4 _value;
    private ControlValueKind _kind;
    private float _magnitude;
    private InputControl? _activeControl;
    /// <summary>
    /// Position in _slots of the slot that gave the current value, or -1 for none. Compute reads it
    /// to settle ties in favour of the slot already driving.
    /// </summary>
    private int _drivingSlot = -1;
    /// <summary>
    /// Used by the press, hold and tap interactions only. It is kept apart from the phase because a
    /// tap held too long is back in Waiting while its control is still down, and must not start
    /// again until released.
    /// </summary>
    private bool _pressed;
    private double _pressTime;
    /// <summary>
    /// Disable leaves this number standing, so Triggered also tests _enabled.
    /// </summary>
    private long _lastPerformedUpdate = -1;
    /// <summary>
    /// The device version is already above zero once the keyboard and mouse are attached, so -1
    /// makes a new action stale and forces its first resolution.
    /// </summary>
    private int _resolvedDeviceVersion = -1;
    private int _resolvedConfigVersion = -1;
    /// <summary>
    /// True while this action's watchers stand on its controls. It lets AddWatchers and
    /// RemoveWatchers be called repeatedly without effect.
    /// </summary>
    private bool _watching;
    /// <summary>
    /// Place in the system's enabled list, or -1 when not registered. The system rewrites it when
    /// it moves the last action into a freed place, which spares Unregister a search.
    /// </summary>
    internal int EnabledIndex = -1;

    internal NamedAction(ActionMap map, ActionDefinition def, ActionMapDefinition mapDef, int actionIndex)
    {
        Map = map;
        Name = def.Name;
        Id = def.Id;
        Type = def.Type;
        ExpectedControlType = def.ExpectedControlType;
        Interactions = def.Interactions;
        Processors = def.Processors;
        InitialStateCheck = def.InitialStateCheck;
        _processors = Processor.From(def.ParsedProcessors);
        _defaultKind = ValueMath.KindFromExpected(def.ExpectedControlType);
        _kind = _defaultKind;

        var bindings = new List<ActionBinding>();
        var slots = new List<BindingSlot>();
        NameAndParameters[]? bindingInteractions = null;
        BindingSlot? open = null;
        foreach (var pb in mapDef.Parsed)
        {
            // Parts attach to the composite opened before them. A plain or composite binding of
            // another action ends that run; a stray part of another action does not.
            if (pb.ActionIndex != actionIndex) { if (!pb.Data.IsPartOfComposite) open = null; continue; }
            // Counts this action's own bindings, not the map's, so it is a position in Bindings.
            int index = bindings.Count;
            bindings.Add(pb.Data);
            if (pb.Data.IsComposite)
            {
                open = new BindingSlot(index, pb.Composite, pb.CompositeParameters, Processor.From(pb.Processors));
                slots.Add(open);
            }
            else if (pb.Data.IsPartOfComposite)
            {
                // A part with no composite open is still listed in Bindings but feeds no slot.
                open?.AddPart(new SlotPart(index, pb.Part, pb.Path!, Processor.From(pb.Processors), pb.Data));
            }
            else
            {
                open = null;
                var slot = new BindingSlot(index, CompositeKind.None, null, Array.Empty<Processor>());
                slot.AddPart(new SlotPart(index, PartKind.None, pb.Path!, Processor.From(pb.Processors), pb.Data));
                slots.Add(slot);
            }
            // Only the first non-empty interaction list among the bindings is kept, and it counts
            // only when the action itself names no recognised interaction.
            if (bindingInteractions is null && pb.Interactions.Length > 0) bindingInteractions = pb.Interactions;
        }
        _bindings = bindings.ToArray();
        _baseSlots = slots.ToArray();
        _slots = _baseSlots;

        // One interaction drives the action: the action's own, else the first one its bindings name.
        var chosen = Recognised(def.ParsedInteractions) ?? Recognised(bindingInteractions ?? Array.Empty<NameAndParameters>());
        _pressPoint = ButtonControl.DefaultPressPoint;
        if (chosen is not null)
        {
            _interaction = chosen.Name.ToLowerInvariant() switch
            {
                "press" => InteractionKind.Press,
                "hold" => InteractionKind.Hold,
                "tap" => InteractionKind.Tap,
                _ => InteractionKind.None,
            };
            // Behavior 0 performs on press and cancels on release, 1 performs on release only, and
            // any other value performs on both; see AdvancePress.
            _pressBehavior = (int)chosen.Get("behavior", 0);
            float pp = chosen.Get("pressPoint", 0);
            // Zero stands for "not given" and leaves the default press point in place, as does a
            // negative number.
            if (pp > 0) _pressPoint = pp;
            // In seconds, compared with the unscaled update time. Press never reads it, so the 0.2
            // fallback matters only to tap.
            _duration = chosen.Get("duration", _interaction == InteractionKind.Hold ? 0.4f : 0.2f);
        }
    }

    /// <summary>
    /// Returns the first press, hold or tap in the list, ignoring case and passing over other
    /// names; null when there is none.
    /// </summary>
    private static NameAndParameters? Recognised(NameAndParameters[] list)
    {
        foreach (var n in list)
        {
            string k = n.Name.ToLowerInvariant();
            if (k is "press" or "hold" or "tap") return n;
        }
        return null;
    }

    public string Name { get; }
    public string Id { get; }
    public ActionType Type { get; }
    public string ExpectedControlType { get; }
    public string Interactions { get; }
    public string Processors { get; }
    public bool InitialStateCheck { get; }
    public ActionMap Map { get; }
    public ActionSet Set => Map.Set;

    /// <summary>This action's bindings in definition order, composites followed by their parts.</summary>
    public IReadOnlyList<ActionBinding> Bindings => _bindings;

    public bool IsEnabled => _enabled;
    public ActionPhase Phase => _phase;

    /// <summary>True during the frame in which the action performed at least once.</summary>
    public bool Triggered => _enabled && _lastPerformedUpdate >= 0 && _lastPerformedUpdate == Set.System.UpdateCount;

    /// <summary>The kind of the current value.</summary>
    public ControlValueKind ValueKind => _kind;

    /// <summary>How far the action is actuated (length of its value).</summary>
    public float Magnitude => _magnitude;

    /// <summary>The control currently driving the action, if any.</summary>
    public InputControl? ActiveControl => _activeControl;

    /// <summary>The current value; zero when nothing bound is actuated or the action is disabled.</summary>
    public T ReadValue<T>() where T : struct => ValueMath.To<T>(_value);

    /// <summary>Whether the value is past the press point.</summary>
    public bool IsPressed() => _enabled && _magnitude >= _pressPoint;

    /// <summary>The controls the bindings resolve to right now (connected devices, mask and device list applied).</summary>
    public IReadOnlyList<InputControl> Controls
    {
        get
        {
            // Builds a new list on each call and resolves first if needed, so it also answers for
            // a disabled action. A control reached through several bindings is listed once.
            var list = new List<InputControl>();
            EnsureResolved();
            foreach (var s in _slots)
                foreach (var p in s.Parts)
                    foreach (var c in p.Controls)
                        if (!list.Contains(c)) list.Add(c);
            return list;
        }
    }

    public event Action<ActionContext>? Started;
    public event Action<ActionContext>? Performed;
    public event Action<ActionContext>? Canceled;

    public void Enable()
    {
        if (_enabled) return;
        // Checked before any state changes, so a disposed set leaves the action disabled.
        Set.ThrowIfDisposed();
        _enabled = true;
        _phase = ActionPhase.Waiting;
        _pressed = false;
        // Controls must be known before watchers are added. No watchers are on at this point, so
        // EnsureResolved adds none itself.
        EnsureResolved();
        AddWatchers();
        Set.System.Register(this);
        // The value is readable at once; a press that was already held only starts the action
        // when the action checks the initial state (at the next update).
        Compute(-1, null);
        // Compute has already stored the held value, so a later evaluation would see no
        // difference; the queued check passes force to make up for that. Value actions are queued
        // whatever InitialStateCheck says.
        if (InitialStateCheck || Type == ActionType.Value) Set.System.QueueInitialCheck(this);
    }

    public void Disable()
    {
        if (!_enabled) return;
        // Cleared first, so a change still on its way from a dispatch already under way is ignored
        // by OnControlChanged.
        _enabled = false;
        RemoveWatchers();
        Set.System.Unregister(this);
        // Phase, control and value are set aside or cleared before the handler runs: a Canceled
        // handler that polls the action finds it disabled and at zero, while the context still
        // names the control that was driving it.
        var was = _phase;
        _phase = ActionPhase.Disabled;
        _value = Vector4.Zero;
        _magnitude = 0f;
        _kind = _defaultKind;
        var control = _activeControl;
        _activeControl = null;
        _drivingSlot = -1;
        _pressed = false;
        // A pass-through action stays in Performed after its first notification, so disabling it
        // raises Canceled too.
        if (was is ActionPhase.Started or ActionPhase.Performed)
            Canceled?.Invoke(new ActionContext(this, ActionPhase.Canceled, Set.System.Time, control, Vector4.Zero, _defaultKind));
    }

    public override string ToString() => Map.Name + "/" + Name;

    // ---- resolution ----

    internal bool IsStale(int deviceVersion) =>
        _resolvedDeviceVersion != deviceVersion || _resolvedConfigVersion != Set.ConfigVersion
        || _overlayVersion != Set.System.Overlay.Version;

    private void EnsureResolved()
    {
        if (!IsStale(Set.System.Devices.Version)) return;
        // RemoveWatchers clears _watching, so the earlier state is remembered here to put the
        // watchers back only if they were on.
        bool watching = _watching;
        RemoveWatchers();
        Resolve();
        if (watching) AddWatchers();
    }

    /// <summary>
    /// The paths this action reads now, overlay applied: each with its binding's groups, the index of its
    /// binding (a composite and its parts share one) and its composite part name ("" for a plain binding).
    /// </summary>
    public void CollectPaths(List<BoundPath> into)
    {
        EnsureResolved();
        for (int i = 0; i < _slots.Length; i++)
            foreach (var part in _slots[i].Parts)
                into.Add(new BoundPath(part.Path.Text, part.Binding.Groups ?? "", i,
                    part.Binding.IsPartOfComposite ? part.Binding.Name ?? "" : ""));
    }

    // The authored slots with the overlay's overrides applied, then its extra bindings.
    private void ApplyOverlay()
    {
        var overlay = Set.System.Overlay;
        _overlayVersion = overlay.Version;
        _slots = _baseSlots;
        // With nothing laid over this set, the authored slots are used directly and no copies are
        // made.
        if (!overlay.Touches(Set.Name)) return;
        string action = Map.Name + "/" + Name;
        var slots = new List<BindingSlot>(_baseSlots.Length + 2);
        foreach (var slot in _baseSlots)
        {
            // Overrides go into a copy because the authored slot must keep its own paths for the
            // next overlay change. Copies keep the authored order, so slot positions stay the
            // same.
            var copy = slot.Empty();
            foreach (var part in slot.Parts)
            {
                string to = overlay.Resolve(Set.Name, action, part.Path.Text);
                // Getting the same string instance back is taken as "no override", and the part
                // object is then shared with the authored slot. An overridden part keeps its
                // groups, so the binding mask judges it as before.
                copy.AddPart(ReferenceEquals(to, part.Path.Text) ? part
                    : new SlotPart(part.BindingIndex, part.Part, ControlPath.Parse(to), part.Processors, part.Binding with { Path = to }));
            }
            slots.Add(copy);
        }
        foreach (var extra in overlay.Extras)
        {
            if (extra.Set != Set.Name || extra.Action != action) continue;
            string to = overlay.Resolve(Set.Name, action, extra.Path);
            var binding = new ActionBinding { Path = to, Groups = extra.Groups, Action = Name };
            // Extra bindings come after the authored slots and carry -1 because they have no place
            // in Bindings.
            var slot = new BindingSlot(-1, CompositeKind.None, null, Array.Empty<Processor>());
            slot.AddPart(new SlotPart(-1, PartKind.None, ControlPath.Parse(to), Array.Empty<Processor>(), binding));
            slots.Add(slot);
        }
        _slots = slots.ToArray();
        // The new array can be shorter, when extra bindings have gone, and Compute must not treat
        // a position past its end as the driving slot.
        if (_drivingSlot >= _slots.Length) _drivingSlot = -1;
    }

    /// <summary>
    /// Replaces the controls of every part, so callers take watchers off first; otherwise
    /// RemoveWatchers would look at the new controls and leave entries on the old ones.
    /// </summary>
    private void Resolve()
    {
        if (_overlayVersion != Set.System.Overlay.Version) ApplyOverlay();
        var devices = Set.System.Devices.Reachable;
        var only = Set.Devices;
        var mask = Set.BindingMask;
        var scratch = new List<InputControl>();
        foreach (var slot in _slots)
        {
            foreach (var part in slot.Parts)
            {
                scratch.Clear();
                // A part the mask leaves out gets an empty control list but keeps its slot, so
                // slot positions do not shift when the mask changes.
                if (mask is null || mask.Value.Matches(part.Binding)) part.Path.Match(devices, only, scratch);
                part.Controls = scratch.Count == 0 ? Array.Empty<InputControl>() : scratch.ToArray();
            }
        }
        // Recorded once the controls are in place, which is what stops IsStale from asking for the
        // same work again.
        _resolvedDeviceVersion = Set.System.Devices.Version;
        _resolvedConfigVersion = Set.ConfigVersion;
    }

    /// <summary>Devices or the mask changed: listen to the new controls and, if asked, re-read the value.</summary>
    internal void Rebind(bool reevaluate)
    {
        // The order matters: watchers leave the old controls, the paths are matched again, then
        // watchers join the new ones. Re-evaluating last lets an action whose control has vanished
        // drop to zero and cancel.
        RemoveWatchers();
        Resolve();
        AddWatchers();
        if (reevaluate) Evaluate(-1, null, force: false);
    }

    private void AddWatchers()
    {
        if (_watching) return;
        _watching = true;
        for (int i = 0; i < _slots.Length; i++)
            foreach (var part in _slots[i].Parts)
                foreach (var c in part.Controls)
                {
                    var w = new ActionWatch(this, i);
                    // One watcher per action and slot is enough, even if two parts of a composite
                    // reach the same control. A control bound in two slots gets two watchers and
                    // causes one evaluation for each.
                    if (!c.Watchers.Contains(w)) c.Watchers.Add(w);
                }
    }

    private void RemoveWatchers()
    {
        if (!_watching) return;
        _watching = false;
        for (int i = 0; i < _slots.Length; i++)
            foreach (var part in _slots[i].Parts)
                foreach (var c in part.Controls)
                    c.Watchers.Remove(new ActionWatch(this, i));
    }

    // ---- evaluation ----

    internal void OnControlChanged(int slot, InputControl control)
    {
        // InputDevices walks a copy of the watcher list, so a call can still arrive after an
        // earlier handler disabled this action.
        if (_enabled) Evaluate(slot, control, force: false);
    }

    internal void RunInitialCheck()
    {
        if (_enabled) Evaluate(-1, null, force: true);
    }

    /// <summary>Recomputes the value; returns whether it changed.</summary>
    private bool Compute(int sourceSlot, InputControl? changed)
    {
        // Every slot is read again because any of them may win, but only the slot that reported
        // the change is told which control moved.
        for (int i = 0; i < _slots.Length; i++) _slots[i].Compute(i == sourceSlot ? changed : null, _pressPoint);

        int chosen = -1;
        if (Type == ActionType.PassThrough && sourceSlot >= 0)
        {
            // A pass-through action follows whichever slot just changed, even down to zero.
            // Without a source, as after a rebind, it takes the strongest slot like the other
            // types.
            chosen = sourceSlot;
        }
        else
        {
            // The most actuated binding wins; on a tie the one already driving keeps the action.
            float best = 0f;
            for (int i = 0; i < _slots.Length; i++)
                if (_slots[i].Magnitude > best) { best = _slots[i].Magnitude; chosen = i; }
            // With slots 0 and 1 both at magnitude 1 and slot 1 driving, the loop picks 0 and this
            // step gives the action back to 1.
            if (chosen >= 0 && _drivingSlot >= 0 && _drivingSlot < _slots.Length && _slots[_drivingSlot].Magnitude >= best)
                chosen = _drivingSlot;
        }

        Vector4 value;
        ControlValueKind kind;
        InputControl? control;
        if (chosen >= 0)
        {
            var s = _slots[chosen];
            // The action's processors run after the slot is chosen, so they do not affect which
            // slot wins, but the magnitude the phases use is measured on their result.
            value = Processor.Apply(_processors, s.Value);
            kind = s.Kind;
            control = s.Control;
        }
        else
        {
            // Zero is stored as it is, without running the action's processors.
            value = Vector4.Zero;
            kind = _defaultKind;
            control = null;
        }
        bool differs = value != _value;
        _value = value;
        _kind = kind;
        _magnitude = ValueMath.Magnitude(value, kind);
        _activeControl = control;
        _drivingSlot = chosen;
        return differs;
    }

    /// <summary>
    /// Force marks an initial check, where Compute may report no difference for a control that was
    /// held before.
    /// </summary>
    private void Evaluate(int sourceSlot, InputControl? changed, bool force)
    {
        bool differs = Compute(sourceSlot, changed);
        float mag = _magnitude;
        // An interaction takes over the phases entirely; the action type matters below only when
        // there is none.
        switch (_interaction)
        {
            case InteractionKind.Press: AdvancePress(mag); return;
            case InteractionKind.Hold: AdvanceHold(mag); return;
            case InteractionKind.Tap: AdvanceTap(mag); return;
        }

        switch (Type)
        {
            case ActionType.Value:
                if (mag > 0f)
                {
                    if (_phase == ActionPhase.Waiting)
                    {
                        Fire(ActionPhase.Started);
                        // The Started handler may have disabled the action, and Performed must not
                        // follow Canceled then. The same test guards the other paired
                        // notifications.
                        if (_enabled) Fire(ActionPhase.Performed);
                    }
                    else if (differs || force) Fire(ActionPhase.Performed);
                }
                else if (_phase is ActionPhase.Started or ActionPhase.Performed) Fire(ActionPhase.Canceled);
                break;

            case ActionType.Button:
                // The lower release point stops a trigger hovering at the press point from
                // flickering. With a press point of 0.5 it is 0.375: a performed action survives
                // 0.4 and cancels at 0.3.
                float release = _pressPoint * 0.75f;
                if (_phase == ActionPhase.Waiting)
                {
                    // A light touch starts the action, but an initial check asks for a full press,
                    // so a half-pulled trigger does not start it on enabling.
                    if (mag > 0f && (!force || mag >= _pressPoint))
                    {
                        Fire(ActionPhase.Started);
                        if (_enabled && mag >= _pressPoint) Fire(ActionPhase.Performed);
                    }
                }
                else if (_phase == ActionPhase.Started)
                {
                    if (mag >= _pressPoint) Fire(ActionPhase.Performed);
                    else if (mag == 0f) Fire(ActionPhase.Canceled);
                }
                else if (_phase == ActionPhase.Performed && mag < release) Fire(ActionPhase.Canceled);
                break;

            case ActionType.PassThrough:
                // Each reported change performs, a release to zero included, and this path raises
                // neither Started nor Canceled.
                if (sourceSlot >= 0 || differs || (force && mag > 0f)) Fire(ActionPhase.Performed);
                break;
        }
    }

    private void AdvancePress(float mag)
    {
        float release = _pressPoint * 0.75f;
        if (!_pressed)
        {
            if (mag < _pressPoint) return;
            _pressed = true;
            Fire(ActionPhase.Started);
            if (_enabled && _pressBehavior != 1) Fire(ActionPhase.Performed);
        }
        else if (mag <= release)
        {
            // Cleared before notifying, so the press cycle is already closed when the handler
            // runs.
            _pressed = false;
            if (_pressBehavior == 0) Fire(ActionPhase.Canceled);
            else PerformAndWait();
        }
    }

    private void AdvanceHold(float mag)
    {
        if (ReleasedTimedPress(mag) && _phase is ActionPhase.Started or ActionPhase.Performed) Fire(ActionPhase.Canceled);
    }

    private void AdvanceTap(float mag)
    {
        // If the deadline has already canceled the tap, the phase is Waiting and the late release
        // raises nothing.
        if (!ReleasedTimedPress(mag) || _phase != ActionPhase.Started) return;
        // Times are those of whole updates, so a press and release within one update give a length
        // of zero and count as a tap.
        if (Set.System.Time - _pressTime <= _duration) PerformAndWait();
        else Fire(ActionPhase.Canceled);
    }

    /// <summary>
    /// The press and release edges hold and tap share: a press starts the action and its timer, a
    /// release stops the timer. True on the update the control is let go.
    /// </summary>
    private bool ReleasedTimedPress(float mag)
    {
        if (!_pressed)
        {
            if (mag < _pressPoint) return false;
            _pressed = true;
            _pressTime = Set.System.Time;
            // The timer starts before the handler runs, so a handler that disables the action also
            // takes the timer off, through Unregister.
            Set.System.StartTimer(this);
            Fire(ActionPhase.Started);
            return false;
        }
        if (!(mag <= _pressPoint * 0.75f)) return false;
        _pressed = false;
        Set.System.StopTimer(this);
        return true;
    }

    /// <summary>Hold and tap deadlines, checked at the end of every update while pressed.</summary>
    internal void OnTimer(double now)
    {
        if (!_enabled || !_pressed || _phase != ActionPhase.Started) { Set.System.StopTimer(this); return; }
        // Updates deliver control changes before timers. With a duration of 0.25 and a press at
        // 10.0, a release arriving in the update at 10.25 is still a tap; a control still down
        // then cancels a tap or performs a hold.
        if (now - _pressTime < _duration) return;
        Set.System.StopTimer(this);
        if (_interaction == InteractionKind.Hold) Fire(ActionPhase.Performed);
        else if (_interaction == InteractionKind.Tap) Fire(ActionPhase.Canceled); // held too long for a tap
    }

    private void PerformAndWait()
    {
        Fire(ActionPhase.Performed);
        // Returns to Waiting without raising Canceled. If the handler disabled the action, its
        // Disabled phase must not be overwritten.
        if (_enabled) _phase = ActionPhase.Waiting;
    }

    private void Fire(ActionPhase phase)
    {
        var system = Set.System;
        switch (phase)
        {
            case ActionPhase.Started: _phase = ActionPhase.Started; break;
            // Phase and update number are set before the handler runs, so polling Phase or
            // Triggered inside it already shows this notification.
            case ActionPhase.Performed: _phase = ActionPhase.Performed; _lastPerformedUpdate = system.UpdateCount; break;
            // The handler is told Canceled, but Phase itself reads Waiting, ready for the next
            // press.
            case ActionPhase.Canceled: _phase = ActionPhase.Waiting; break;
        }
        var handler = phase switch
        {
            ActionPhase.Started => Started,
            ActionPhase.Performed => Performed,
            _ => Canceled,
        };
        handler?.Invoke(new ActionContext(this, phase, system.Time, _activeControl, _value, _kind));
    }
}

/// <summary>One top-level binding of an action: a single control binding or a composite with its parts.</summary>
internal sealed class BindingSlot
{
    private SlotPart[] _parts = Array.Empty<SlotPart>();
    private readonly Processor[] _processors;
    private readonly int _mode;
    /// <summary>
    /// What a full negative and a full positive side contribute to a one-axis composite.
    /// </summary>
    private readonly float _min = -1f, _max = 1f;
    private readonly int _whichSideWins;

    private BindingSlot(BindingSlot other)
    {
        BindingIndex = other.BindingIndex;
        Composite = other.Composite;
        _processors = other._processors;
        _mode = other._mode;
        _min = other._min;
        _max = other._max;
        _whichSideWins = other._whichSideWins;
    }

    /// <summary>A slot like this one, without its parts.</summary>
    public BindingSlot Empty() => new(this);

    public BindingSlot(int bindingIndex, CompositeKind composite, NameAndParameters? parameters, Processor[] processors)
    {
        BindingIndex = bindingIndex;
        Composite = composite;
        _processors = processors;
        if (parameters is not null)
        {
            _mode = (int)parameters.Get("mode", 0);
            _min = parameters.Get("minValue", -1f);
            _max = parameters.Get("maxValue", 1f);
            _whichSideWins = (int)parameters.Get("whichSideWins", 0);
        }
    }

    public int BindingIndex { get; }
    public CompositeKind Composite { get; }
    public SlotPart[] Parts => _parts;

    /// <summary>
    /// Results of the last Compute call, overwritten by the next one; a new or copied slot holds
    /// defaults until then.
    /// </summary>
    public Vector4 Value;
    public float Magnitude;
    public ControlValueKind Kind;
    public InputControl? Control;

    public void AddPart(SlotPart part)
    {
        // Replaces the array, so a Parts array fetched earlier does not see the new part.
        Array.Resize(ref _parts, _parts.Length + 1);
        _parts[^1] = part;
    }

    /// <summary>
    /// Only a single binding uses the preferred control, since composites combine all their parts;
    /// only the two-axis composite uses the press point.
    /// </summary>
    public void Compute(InputControl? preferred, float pressPoint)
    {
        switch (Composite)
        {
            case CompositeKind.None: ComputeSingle(preferred); break;
            case CompositeKind.Vector2D: ComputeVector2(pressPoint); break;
            case CompositeKind.Axis1D: ComputeAxis(); break;
            default:
                // Any other composite kind reads as at rest, so its slot cannot win on magnitude.
                Value = Vector4.Zero; Magnitude = 0f; Kind = ControlValueKind.Button; Control = null;
                break;
        }
    }

    private void ComputeSingle(InputControl? preferred)
    {
        Value = Vector4.Zero;
        Magnitude = 0f;
        Control = null;
        Kind = ControlValueKind.Button;
        if (_parts.Length == 0) return;
        var part = _parts[0];
        var controls = part.Controls;
        bool first = true;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            var v = Processor.Apply(part.Processors, c.ReadVector());
            float m = ValueMath.Magnitude(v, c.Kind);
            // The control that just changed speaks for the slot even when another reads higher: if
            // it moves to 0.3 while another stays at 1, the slot gives 0.3. With no preferred
            // control the strongest wins, the first one on a tie.
            if (c == preferred)
            {
                Value = v; Magnitude = m; Kind = c.Kind; Control = c;
                return;
            }
            // The first control is taken even at zero, so a slot at rest still reports a control
            // and its kind.
            if (first || m > Magnitude)
            {
                first = false;
                Value = v; Magnitude = m; Kind = c.Kind; Control = c;
            }
        }
    }

    private float PartValue(SlotPart part, out InputControl? strongest)
    {
        float best = 0f;
        strongest = null;
        var controls = part.Controls;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            var v = Processor.Apply(part.Processors, c.ReadVector());
            // A button or axis counts only on its positive side, so an axis at -0.8 adds nothing
            // to the part; other kinds count by length. The control stays null when nothing is
            // above zero.
            float m = c.Kind is ControlValueKind.Button or ControlValueKind.Axis ? Math.Max(v.X, 0f) : ValueMath.Magnitude(v, c.Kind);
            if (m > best) { best = m; strongest = c; }
        }
        return best;
    }

    private void ComputeVector2(float pressPoint)
    {
        float up = 0, down = 0, left = 0, right = 0, strongest = 0;
        Control = null;
        foreach (var part in _parts)
        {
            float v = PartValue(part, out var c);
            if (c is not null && v > strongest) { strongest = v; Control = c; }
            switch (part.Part)
            {
                case PartKind.Up: up = Math.Max(up, v); break;
                case PartKind.Down: down = Math.Max(down, v); break;
                case PartKind.Left: left = Math.Max(left, v); break;
                case PartKind.Right: right = Math.Max(right, v); break;
            }
        }
        // mode 0: digital, normalised (a diagonal is a unit vector); 1: digital; 2: analog.
        if (_mode != 2)
        {
            // Each direction is compared with the press point on its own, so at 0.5 a part reading
            // 0.4 counts as not held.
            up = up >= pressPoint ? 1f : 0f;
            down = down >= pressPoint ? 1f : 0f;
            left = left >= pressPoint ? 1f : 0f;
            right = right >= pressPoint ? 1f : 0f;
        }
        // Opposite directions subtract, so left and right held together give 0. Up and right give
        // (1, 1), which mode 0 shortens to about (0.71, 0.71).
        var vec = new Vector2(right - left, up - down);
        if (_mode == 0 && vec != Vector2.Zero) vec = Vector2.Normalize(vec);
        Value = Processor.Apply(_processors, new Vector4(vec, 0f, 0f));
        Kind = ControlValueKind.Vector2;
        Magnitude = ValueMath.Magnitude(Value, Kind);
        // A part may have been noted as strongest and still add nothing, being under the press
        // point or cancelled by its opposite.
        if (Magnitude == 0f) Control = null;
    }

    private void ComputeAxis()
    {
        float neg = 0, pos = 0;
        InputControl? negControl = null, posControl = null;
        foreach (var part in _parts)
        {
            float v = PartValue(part, out var c);
            if (part.Part == PartKind.Negative && v > neg) { neg = v; negControl = c; }
            if (part.Part == PartKind.Positive && v > pos) { pos = v; posControl = c; }
        }
        if (neg > 0 && pos > 0)
        {
            // With both sides held, 1 lets the positive side win and 2 the negative; other
            // settings keep both.
            if (_whichSideWins == 1) neg = 0;
            else if (_whichSideWins == 2) pos = 0;
        }
        // Both sides held with neither winning cancel out to the middle.
        float value = pos * _max + neg * _min;
        Control = pos > neg ? posControl : neg > 0 ? negControl : null;
        Value = Processor.Apply(_processors, new Vector4(value, 0f, 0f, 0f));
        Kind = ControlValueKind.Axis;
        Magnitude = ValueMath.Magnitude(Value, Kind);
    }
}

/// <summary>One control binding inside a slot (a composite's part, or the slot's single binding).</summary>
internal sealed class SlotPart(int bindingIndex, PartKind part, ControlPath path, Processor[] processors, ActionBinding binding)
{
    public int BindingIndex { get; } = bindingIndex;
    public PartKind Part { get; } = part;
    public ControlPath Path { get; } = path;
    public Processor[] Processors { get; } = processors;
    public ActionBinding Binding { get; } = binding;
    /// <summary>
    /// Filled by NamedAction.Resolve, which swaps in a whole new array each time; empty until then
    /// and whenever nothing matches.
    /// </summary>
    public InputControl[] Controls = Array.Empty<InputControl>();
}
