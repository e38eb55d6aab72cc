using System.Numerics;

namespace Lanternvale.Engine.Input;

/// <summary>What kind of value a control or an action carries.</summary>
public enum ControlValueKind
{
    /// <summary>A pressable control, 0 (released) to 1 (fully pressed).</summary>
    Button,
    /// <summary>One float axis.</summary>
    Axis,
    /// <summary>A 2D vector (sticks, positions, deltas, scroll).</summary>
    Vector2,
    /// <summary>A 3D vector.</summary>
    Vector3,
    /// <summary>An orientation.</summary>
    Quaternion,
    /// <summary>A control that only groups other controls (a touch).</summary>
    Group,
}

/// <summary>
/// One control of a device (a key, a button, a stick, a position). State changes only inside
/// <see cref="InputSystem.Update"/>; between updates the value is the one of the last frame.
/// </summary>
public abstract class InputControl
{
    private readonly List<InputControl> _children = new();
    private readonly string[] _usages;
    internal readonly List<InputControl> Dependents = new();
    internal readonly List<ActionWatch> Watchers = new();
    internal long LastDispatchSerial = -1;
    internal bool WrittenSinceUpdate;
    /// <summary>Where the control stands in its device's <see cref="InputDevice.AllControls"/> (how a replay names it).</summary>
    internal int IndexInDevice;

    private protected InputControl(InputDevice device, InputControl? parent, string name, string[]? usages)
    {
        Device = device;
        Parent = parent;
        Name = name;
        _usages = usages ?? Array.Empty<string>();
        Path = (parent is null ? "/" + device.Name : parent.Path) + "/" + name;
        parent?._children.Add(this);
        device.Register(this);
    }

    /// <summary>The control's name within its parent, e.g. "space" or "leftStick".</summary>
    public string Name { get; }

    /// <summary>The absolute path, e.g. "/Gamepad/leftStick/x".</summary>
    public string Path { get; }

    public InputDevice Device { get; }
    public InputControl? Parent { get; }
    public IReadOnlyList<InputControl> Children => _children;
    public IReadOnlyList<string> Usages => _usages;
    public abstract ControlValueKind Kind { get; }

    /// <summary>The update in which the value last changed (0 when never).</summary>
    public long LastChangedUpdate { get; internal set; }

    /// <summary>How far the control is actuated: |value| for buttons and axes, the length for vectors.</summary>
    public float Magnitude => ValueMath.Magnitude(ReadVector(), Kind);

    /// <summary>Whether the control is away from its resting state.</summary>
    public bool IsActuated => Magnitude > 0f;

    /// <summary>Deltas and scroll go back to zero in a frame nothing writes them.</summary>
    internal virtual bool ResetsEachFrame => false;

    /// <summary>The value as four floats (x for buttons and axes), after the control's own processing.</summary>
    internal abstract Vector4 ReadVector();

    /// <summary>Writes raw state; reports each control whose own state changed to the sink.</summary>
    internal abstract void Write(in Vector4 value, InputDevices sink);

    internal bool HasUsage(string usage)
    {
        foreach (var u in _usages)
            if (string.Equals(u, usage, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal InputControl? FindChild(string name)
    {
        foreach (var c in _children)
            if (string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    public override string ToString() => Path;
}

/// <summary>A pressable control with a press point; analog triggers and stick directions are buttons too.</summary>
public class ButtonControl : InputControl
{
    /// <summary>The value at which a button counts as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;

    private float _raw;
    internal bool LastPressed;

    internal ButtonControl(InputDevice device, InputControl? parent, string name, string[]? usages = null)
        : base(device, parent, name, usages) { }

    public override ControlValueKind Kind => ControlValueKind.Button;

    /// <summary>0 released to 1 fully pressed.</summary>
    public virtual float Value => _raw;

    public bool IsPressed => Value >= DefaultPressPoint;

    /// <summary>The update in which the button last went down, and last came up.</summary>
    public long PressedUpdate { get; internal set; } = -1;
    public long ReleasedUpdate { get; internal set; } = -1;

    /// <summary>Went down in the current frame.</summary>
    public bool WasPressedThisFrame => PressedUpdate >= 0 && PressedUpdate == Device.System.UpdateCount;

    /// <summary>Came up in the current frame.</summary>
    public bool WasReleasedThisFrame => ReleasedUpdate >= 0 && ReleasedUpdate == Device.System.UpdateCount;

    internal override Vector4 ReadVector() => new(Value, 0f, 0f, 0f);

    internal override void Write(in Vector4 value, InputDevices sink)
    {
        float v = Math.Clamp(value.X, 0f, 1f);
        if (v == _raw) return;
        _raw = v;
        sink.MarkChanged(this);
    }
}

/// <summary>One float axis.</summary>
public class AxisControl : InputControl
{
    private float _raw;

    internal AxisControl(InputDevice device, InputControl? parent, string name, string[]? usages = null)
        : base(device, parent, name, usages) { }

    public override ControlValueKind Kind => ControlValueKind.Axis;
    public virtual float Value => _raw;
    internal override Vector4 ReadVector() => new(Value, 0f, 0f, 0f);

    internal override void Write(in Vector4 value, InputDevices sink)
    {
        if (value.X == _raw) return;
        _raw = value.X;
        sink.MarkChanged(this);
    }
}

/// <summary>
/// A 2D vector control with derived children "x", "y" (axes) and "up", "down", "left", "right"
/// (buttons reading the positive halves), so bindings can address a stick's directions.
/// </summary>
public class Vector2Control : InputControl
{
    private Vector2 _raw;
    private readonly bool _resets;

    internal Vector2Control(InputDevice device, InputControl? parent, string name,
        StickDeadzone? deadzone = null, bool resetsEachFrame = false, string[]? usages = null)
        : this(device, parent, name, deadzone, resetsEachFrame, usages, digitalParts: false) { }

    private protected Vector2Control(InputDevice device, InputControl? parent, string name,
        StickDeadzone? deadzone, bool resetsEachFrame, string[]? usages, bool digitalParts)
        : base(device, parent, name, usages)
    {
        Deadzone = deadzone;
        _resets = resetsEachFrame;
        X = new Vector2AxisControl(this, "x", 0, !digitalParts);
        Y = new Vector2AxisControl(this, "y", 1, !digitalParts);
        if (digitalParts)
        {
            // The four direction buttons hold the state; the vector and its axes follow them.
            Up = new ButtonControl(device, this, "up");
            Down = new ButtonControl(device, this, "down");
            Left = new ButtonControl(device, this, "left");
            Right = new ButtonControl(device, this, "right");
            foreach (var part in new[] { Up, Down, Left, Right })
            {
                part.Dependents.Add(this);
                part.Dependents.Add(X);
                part.Dependents.Add(Y);
            }
        }
        else
        {
            Up = new Vector2PartControl(this, "up", 0, 1f);
            Down = new Vector2PartControl(this, "down", 0, -1f);
            Left = new Vector2PartControl(this, "left", 1, -1f);
            Right = new Vector2PartControl(this, "right", 1, 1f);
        }
    }

    /// <summary>The radial deadzone applied when reading (sticks only).</summary>
    public StickDeadzone? Deadzone { get; }

    public AxisControl X { get; }
    public AxisControl Y { get; }
    public ButtonControl Up { get; }
    public ButtonControl Down { get; }
    public ButtonControl Left { get; }
    public ButtonControl Right { get; }

    public override ControlValueKind Kind => ControlValueKind.Vector2;

    /// <summary>The value as the game sees it (deadzone applied for sticks).</summary>
    public virtual Vector2 Value => Deadzone is { } dz ? dz.Apply(_raw) : _raw;

    /// <summary>The value as the device reported it.</summary>
    public virtual Vector2 RawValue => _raw;

    internal override bool ResetsEachFrame => _resets;

    internal override Vector4 ReadVector()
    {
        var v = Value;
        return new Vector4(v.X, v.Y, 0f, 0f);
    }

    internal override void Write(in Vector4 value, InputDevices sink) => WriteRaw(new Vector2(value.X, value.Y), sink);

    internal virtual void WriteRaw(Vector2 v, InputDevices sink)
    {
        if (v == _raw) return;
        _raw = v;
        sink.MarkChanged(this);
    }
}

/// <summary>"x" or "y" of a vector control.</summary>
internal sealed class Vector2AxisControl : AxisControl
{
    private readonly Vector2Control _owner;
    private readonly int _component;

    internal Vector2AxisControl(Vector2Control owner, string name, int component, bool dependsOnOwner)
        : base(owner.Device, owner, name)
    {
        _owner = owner;
        _component = component;
        if (dependsOnOwner) owner.Dependents.Add(this);
    }

    public override float Value => _component == 0 ? _owner.Value.X : _owner.Value.Y;

    internal override void Write(in Vector4 value, InputDevices sink)
    {
        var raw = _owner.RawValue;
        if (_component == 0) raw.X = value.X; else raw.Y = value.X;
        _owner.WriteRaw(raw, sink);
    }
}

/// <summary>"up", "down", "left" or "right" of a vector control: the positive half of one direction.</summary>
internal sealed class Vector2PartControl : ButtonControl
{
    private readonly Vector2Control _owner;
    private readonly int _axis; // 0 vertical, 1 horizontal
    private readonly float _sign;

    internal Vector2PartControl(Vector2Control owner, string name, int axis, float sign)
        : base(owner.Device, owner, name)
    {
        _owner = owner;
        _axis = axis;
        _sign = sign;
        owner.Dependents.Add(this);
    }

    public override float Value
    {
        get
        {
            var v = _owner.Value;
            float c = (_axis == 0 ? v.Y : v.X) * _sign;
            return c > 0f ? Math.Min(c, 1f) : 0f;
        }
    }

    internal override void Write(in Vector4 value, InputDevices sink)
    {
        // Pressing a direction pushes the raw vector that way; releasing it lets that half go to rest.
        var raw = _owner.RawValue;
        float amount = Math.Clamp(value.X, 0f, 1f) * _sign;
        if (_axis == 0)
        {
            if (amount != 0f || raw.Y * _sign > 0f) raw.Y = amount;
        }
        else
        {
            if (amount != 0f || raw.X * _sign > 0f) raw.X = amount;
        }
        _owner.WriteRaw(raw, sink);
    }
}

/// <summary>A digital cross: four buttons whose combined value is a vector.</summary>
public sealed class DpadControl : Vector2Control
{
    internal DpadControl(InputDevice device, InputControl? parent, string name)
        : base(device, parent, name, null, false, null, digitalParts: true) { }

    public override Vector2 Value => new(
        (Right.IsPressed ? 1f : 0f) - (Left.IsPressed ? 1f : 0f),
        (Up.IsPressed ? 1f : 0f) - (Down.IsPressed ? 1f : 0f));

    public override Vector2 RawValue => Value;

    internal override void WriteRaw(Vector2 v, InputDevices sink)
    {
        Right.Write(new Vector4(v.X > 0f ? 1f : 0f, 0f, 0f, 0f), sink);
        Left.Write(new Vector4(v.X < 0f ? 1f : 0f, 0f, 0f, 0f), sink);
        Up.Write(new Vector4(v.Y > 0f ? 1f : 0f, 0f, 0f, 0f), sink);
        Down.Write(new Vector4(v.Y < 0f ? 1f : 0f, 0f, 0f, 0f), sink);
    }
}

/// <summary>A control that only groups others (one finger of a touch screen).</summary>
public sealed class GroupControl : InputControl
{
    internal GroupControl(InputDevice device, InputControl? parent, string name)
        : base(device, parent, name, null) { }

    public override ControlValueKind Kind => ControlValueKind.Group;
    internal override Vector4 ReadVector() => Vector4.Zero;
    internal override void Write(in Vector4 value, InputDevices sink) { }
}

/// <summary>
/// Radial deadzone for analog sticks: a worn stick rests a little off centre and rarely reaches full
/// deflection, so values below <see cref="Min"/> read as zero and the range up to <see cref="Max"/>
/// is stretched to 0..1.
/// </summary>
public readonly record struct StickDeadzone(float Min, float Max)
{
    public static readonly StickDeadzone Default = new(0.125f, 0.925f);

    public Vector2 Apply(Vector2 v)
    {
        float len = v.Length();
        if (len <= Min || len == 0f) return Vector2.Zero;
        float scaled = Math.Min((len - Min) / (Max - Min), 1f);
        return v * (scaled / len);
    }
}
