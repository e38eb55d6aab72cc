using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>
/// The controls page of the settings: each action of play with its key and its pad button. Choosing one
/// waits for the next key (or pad button) pressed and binds it; Esc, or leaving the page, gives up.
/// A control that another action reads too is named beside the row.
/// </summary>
public sealed class RebindPanel : Component
{
    /// <summary>One row: the caption, the action ("Map/Action") and, for a composite, the part ("left").</summary>
    public sealed record Row(string Caption, string Action, string Part = "");

    public const string Waiting = "…";
    public const string Hint = "Choose a control, then press the new key or pad button.";

    public Row[] rows = Array.Empty<Row>();
    public UiLabel[] keyLabels = Array.Empty<UiLabel>();
    public UiLabel[] padLabels = Array.Empty<UiLabel>();
    public UiLabel[] conflictLabels = Array.Empty<UiLabel>();
    public UiLabel? status;
    /// <summary>Selected when the page opens, so keys and a pad can move through its rows; the selection goes back when it closes.</summary>
    public UiControl? firstSelected;

    PlayerInputController _actions = null!;
    readonly List<BoundPath> _scratch = new();
    readonly List<BoundPath> _other = new();
    string[] _keyPaths = Array.Empty<string>();
    string[] _padPaths = Array.Empty<string>();
    int _overlay = -1;
    PadFamily _family;
    int _listenRow = -1;
    bool _listenPad;
    long _listenSince;
    SelectionReturn _before;

    /// <summary>The row waiting for a control, or -1.</summary>
    public int ListeningRow => _listenRow;

    protected override void OnCreate() => _actions = new PlayerInputController(Runtime.Input);

    protected override void OnDestroy() => _actions.Dispose();

    protected override void OnEnable()
    {
        _listenRow = -1;
        _overlay = -1;
        Refresh();
        if (firstSelected == null) return;
        _before.Take(Runtime.UI);
        firstSelected.Select();
    }

    protected override void OnDisable()
    {
        _listenRow = -1;
        _before.GiveBack();
    }

    /// <summary>Waits for the next key (or, with <paramref name="pad"/>, pad button) for row <paramref name="row"/>.</summary>
    public void Listen(int row, bool pad)
    {
        if (row < 0 || row >= rows.Length) return;
        _listenRow = row;
        _listenPad = pad;
        // the press that chose the row is not the new control
        _listenSince = Runtime.Input.UpdateCount;
        (pad ? padLabels : keyLabels)[row].Text = Waiting;
        if (status != null) status.Text = (pad ? "Press a pad button for " : "Press a key for ") + rows[row].Caption + "   (Esc: keep)";
    }

    public void ResetToDefaults()
    {
        _listenRow = -1;
        BindingStore.Reset(Runtime);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (_listenRow >= 0 && Runtime.Input.UpdateCount > _listenSince) Capture();
        Refresh();
    }

    void Capture()
    {
        var keyboard = Runtime.Input.Devices.Keyboard;
        if (keyboard.GetKey("escape") is { WasPressedThisFrame: true })
        {
            _listenRow = -1;
            _overlay = -1;
            return;
        }
        string? path = null;
        if (!_listenPad) path = Pressed(keyboard);
        else
            foreach (var pad in Runtime.Input.Devices.Gamepads)
                if (pad.DisplayName != TouchControls.PadName && Pressed(pad) is { } p) { path = p; break; }
        if (path == null) return;

        int row = _listenRow;
        _listenRow = -1;
        string current = (_listenPad ? _padPaths : _keyPaths)[row];
        if (current.Length == 0) return;   // nothing of that device to move
        BindingStore.Rebind(Runtime, rows[row].Action, current, path);
        _overlay = -1;
    }

    // The first button of the device pressed in this update, as a binding path ("<Keyboard>/k").
    static string? Pressed(InputDevice device)
    {
        var all = device.AllControls;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ButtonControl { WasPressedThisFrame: true } b && b.Children.Count == 0)
                return "<" + device.Layout + ">" + b.Path[(device.Name.Length + 1)..];
        return null;
    }

    void Refresh()
    {
        int version = Runtime.Input.Overlay.Version;
        // the pad column shows the buttons of the pad in use: another family is drawn anew
        var family = ControlPictures.FamilyOf(Runtime);
        if (version == _overlay && family == _family || _listenRow >= 0) return;
        _overlay = version;
        _family = family;
        var pictures = ControlPictures.Of(Runtime);
        if (_keyPaths.Length != rows.Length)
        {
            _keyPaths = new string[rows.Length];
            _padPaths = new string[rows.Length];
        }
        for (int r = 0; r < rows.Length; r++)
        {
            var action = _actions.FindAction(rows[r].Action);
            _keyPaths[r] = action == null ? "" : FirstPath(action, rows[r].Part, ControlDevice.Keyboard);
            _padPaths[r] = action == null ? "" : FirstPath(action, rows[r].Part, ControlDevice.Gamepad);
            if (r < keyLabels.Length) keyLabels[r].Text = _keyPaths[r].Length > 0 ? ControlLabels.Shown(_keyPaths[r], pictures, family) : "-";
            if (r < padLabels.Length) padLabels[r].Text = _padPaths[r].Length > 0 ? ControlLabels.Shown(_padPaths[r], pictures, family) : "-";
        }
        for (int r = 0; r < rows.Length && r < conflictLabels.Length; r++)
            conflictLabels[r].Text = Conflict(r);
        if (status != null) status.Text = Hint;
    }

    string FirstPath(NamedAction action, string part, ControlDevice device)
    {
        _scratch.Clear();
        action.CollectPaths(_scratch);
        foreach (var p in _scratch)
            if (p.Part == part && ControlLabels.IsOf(p.Path, device)) return p.Path;
        return "";
    }

    // Which other action reads this row's key or pad button too. Controls the defaults share on purpose
    // (S crouches and climbs down, A and D also steer menus) are not a clash: only a rebound one is.
    string Conflict(int row)
    {
        var overlay = Runtime.Input.Overlay;
        foreach (var action in _actions)
        {
            string name = action.Map.Name + "/" + action.Name;
            if (name == rows[row].Action) continue;
            _other.Clear();
            action.CollectPaths(_other);
            foreach (var p in _other)
            {
                string mine = Same(p.Path, _keyPaths[row]) ? _keyPaths[row] : Same(p.Path, _padPaths[row]) ? _padPaths[row] : "";
                if (mine.Length == 0) continue;
                bool rebound = overlay.OriginalOf(GamepadDefaults.Set, rows[row].Action, mine) != mine
                    || overlay.OriginalOf(GamepadDefaults.Set, name, p.Path) != p.Path;
                if (rebound) return "also " + action.Name;
            }
        }
        return "";
    }

    static bool Same(string a, string b) => b.Length > 0 && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
