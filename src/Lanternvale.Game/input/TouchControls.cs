using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Game.Input;

/// <summary>
/// The on-screen controls of touch play: a movement pad and buttons, drawn in the interface. They play
/// through a gamepad of their own, so every action the pad's bindings reach works from the screen too.
/// Each finger (and the mouse, where there is no touch screen) belongs to what it first came down on:
/// the pad follows it anywhere, a button is held only while the finger stays on it.
/// </summary>
public sealed class TouchControls : Component
{
    /// <summary>The display name of the gamepad the controls play through.</summary>
    public const string PadName = "On-screen controls";

    const int Mouse = TouchscreenDevice.MaxTouches;
    const int Pointers = TouchscreenDevice.MaxTouches + 1;
    const int None = -2, OnPad = -1;

    /// <summary>What is shown and hidden: the pad, the buttons and their captions.</summary>
    public SceneObject root = null!;
    public UiRect pad = null!;
    /// <summary>The thumb inside the pad, moved to where the finger holds it.</summary>
    public UiRect? knob;
    public UiRect[] buttons = Array.Empty<UiRect>();
    /// <summary>The pad control each button presses ("buttonSouth", …), in the order of <see cref="buttons"/>.</summary>
    public string[] buttonControls = Array.Empty<string>();
    public PlayerContainer? container;
    /// <summary>The hotbar's slots: a tap that comes down on one selects it, as its number key does.</summary>
    public Inventory.InventorySlot?[] slots = Array.Empty<Inventory.InventorySlot?>();
    public Found<Inventory.InventoryManager> inventory;
    /// <summary>How far from the pad's middle, as a share of its half size, the stick is pushed fully.</summary>
    public float reach = 0.8f;

    readonly int[] _owner = new int[Pointers];
    readonly bool[] _wasDown = new bool[Pointers];
    bool[] _held = Array.Empty<bool>();
    bool[] _written = Array.Empty<bool>();
    string[] _buttonPaths = Array.Empty<string>();
    string _stickPath = "", _dpadPath = "";
    Vector2 _stick, _writtenStick, _writtenDpad;
    GamepadDevice? _device;

    /// <summary>The stick value the controls give now.</summary>
    public Vector2 Stick => _stick;

    /// <summary>Whether button <paramref name="index"/> is held now.</summary>
    public bool IsHeld(int index) => index >= 0 && index < _held.Length && _held[index];

    protected override void OnStart()
    {
        _held = new bool[buttons.Length];
        _written = new bool[buttons.Length];
        Array.Fill(_owner, None);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void OnFrame()
    {
        bool shown = ControlLabels.TouchMode(Runtime) && (container == null || container.OpenPanel == null);
        if (root.ActiveSelf != shown) root.SetActive(shown);
        if (!shown)
        {
            Stop();
            return;
        }
        if (_device == null || !_device.IsConnected) Connect();

        var screen = Runtime.Input.Devices.Touchscreen;
        var mouse = Runtime.Input.Devices.Mouse;
        Array.Clear(_held);
        _stick = Vector2.Zero;
        bool padHeld = false;
        for (int i = 0; i < Pointers; i++)
        {
            bool down;
            Vector2 at;
            if (i == Mouse) { down = mouse.LeftButton.IsPressed; at = mouse.Position.Value; }
            else if (screen != null) { var t = screen.Touch(i); down = t.Press.IsPressed; at = t.Position.Value; }
            else { down = false; at = default; }

            if (down && !_wasDown[i])
            {
                _owner[i] = Claim(at);
                if (_owner[i] == None) SelectSlotAt(at);
            }
            else if (!down) _owner[i] = None;
            _wasDown[i] = down;

            int owner = _owner[i];
            if (owner == OnPad && !padHeld)
            {
                padHeld = true;
                _stick = StickAt(at);
            }
            else if (owner >= 0 && buttons[owner].ContainsScreenPoint(at)) _held[owner] = true;
        }
        // the thumb travels only as far as keeps it inside the pad
        if (knob != null) knob.AnchoredPosition = _stick * MathF.Max(0f, (pad.Width - knob.Width) * 0.5f);
        Write();
    }

    int Claim(Vector2 at)
    {
        if (pad.ContainsScreenPoint(at)) return OnPad;
        for (int b = 0; b < buttons.Length; b++)
            if (buttons[b].ContainsScreenPoint(at)) return b;
        return None;
    }

    void SelectSlotAt(Vector2 at)
    {
        for (int s = 0; s < slots.Length; s++)
        {
            var rect = slots[s]?.GetComponent<UiRect>();
            if (rect == null || !rect.Owner.ActiveInHierarchy || !rect.ContainsScreenPoint(at)) continue;
            inventory.Get(Runtime)?.ChangeSelectedSlot(s);
            return;
        }
    }

    Vector2 StickAt(Vector2 at)
    {
        var r = pad.ScreenRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float half = MathF.Max(1f, r.Width * 0.5f * reach);
        // window pixels run down; the stick's up is up
        var v = new Vector2((at.X - centre.X) / half, (centre.Y - at.Y) / half);
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    void Connect()
    {
        _device = Runtime.Input.Devices.AddGamepad(PadName);
        string name = "/" + _device.Name + "/";
        _stickPath = name + "leftStick";
        _dpadPath = name + "dpad";
        _buttonPaths = new string[buttonControls.Length];
        for (int b = 0; b < buttonControls.Length; b++) _buttonPaths[b] = name + buttonControls[b];
        Array.Clear(_written);
        _writtenStick = _writtenDpad = Vector2.Zero;
    }

    void Write()
    {
        var virt = Runtime.Input.Virtual;
        if (_stick != _writtenStick)
        {
            virt.Set(_stickPath, _stick);
            _writtenStick = _stick;
        }
        // climbing reads the d-pad: a pad pushed well up or down presses it
        var dpad = new Vector2(0f, _stick.Y > 0.5f ? 1f : _stick.Y < -0.5f ? -1f : 0f);
        if (dpad != _writtenDpad)
        {
            virt.Set(_dpadPath, dpad);
            _writtenDpad = dpad;
        }
        for (int b = 0; b < _held.Length && b < _buttonPaths.Length; b++)
        {
            if (_held[b] == _written[b]) continue;
            virt.Set(_buttonPaths[b], _held[b] ? 1f : 0f);
            _written[b] = _held[b];
        }
    }

    // Leaving touch play lets go of everything: the pad device goes, and with it whatever it held.
    void Stop()
    {
        Array.Fill(_owner, None);
        Array.Clear(_held);
        _stick = Vector2.Zero;
        if (_device is { IsConnected: true }) Runtime.Input.Devices.Remove(_device);
        _device = null;
    }
}
