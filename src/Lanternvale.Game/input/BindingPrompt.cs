using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>
/// Keeps a text beside it (a world text or a label) saying what to press, in the words of the device the
/// player last used: <see cref="format"/> holds "{Map/Action}" marks, such as "{UI/Interact}  grab". The
/// text is rebuilt only when the device, the bindings or the format change.
/// </summary>
public sealed class BindingPrompt : Component
{
    public string format = "";

    PlayerInputController _actions = null!;
    readonly List<BoundPath> _scratch = new();
    WorldText? _world;
    UiLabel? _label;
    ControlDevice _device;
    int _overlay = -1;
    string? _shownFormat;

    /// <summary>The text as last written.</summary>
    public string Text { get; private set; } = "";

    protected override void OnCreate()
    {
        _actions = new PlayerInputController(Runtime.Input);
        _world = GetComponent<WorldText>();
        _label = GetComponent<UiLabel>();
    }

    protected override void OnDestroy() => _actions.Dispose();

    protected override void OnEnable() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var device = ControlLabels.Current(Runtime);
        int overlay = Runtime.Input.Overlay.Version;
        if (device == _device && overlay == _overlay && ReferenceEquals(format, _shownFormat)) return;
        _device = device;
        _overlay = overlay;
        _shownFormat = format;
        Text = ControlLabels.Format(_actions, format, device, _scratch);
        if (_world != null) _world.Text = Text;
        if (_label != null) _label.Text = Text;
    }
}
