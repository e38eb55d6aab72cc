using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>
/// Keeps a text beside it (a world text or a label) saying what to press, in the words of the device the
/// player last used: <see cref="format"/> holds "{Map/Action}" marks, such as "{UI/Interact}  grab", shown
/// with the pictures of the controls (the buttons of the pad's family, key caps) where the content has them.
/// The text is rebuilt only when the device, the pad's family, the bindings or the format change.
/// </summary>
public sealed class BindingPrompt : Component
{
    public string format = "";
    /// <summary>The words for a gamepad, where they differ (what the pad does has other controls); null: <see cref="format"/>.</summary>
    public string? padFormat;
    /// <summary>The words for the touch screen, where they differ; null: <see cref="format"/>.</summary>
    public string? touchFormat;
    /// <summary>Whether controls show as pictures; off where the text already sits on a key's picture.</summary>
    public bool pictures = true;

    PlayerInputController _actions = null!;
    readonly List<BoundPath> _scratch = new();
    WorldText? _world;
    UiLabel? _label;
    ControlDevice _device;
    PadFamily _family;
    int _overlay = -1;
    string? _shownFormat;

    /// <summary>Puts a prompt on the object of a label or a world text, with its words for each kind of device.</summary>
    public static BindingPrompt On(SceneObject owner, string format, string? padFormat = null, string? touchFormat = null)
    {
        var prompt = owner.AddComponent<BindingPrompt>();
        prompt.format = format;
        prompt.padFormat = padFormat;
        prompt.touchFormat = touchFormat;
        return prompt;
    }

    const int MadeKept = 32;
    Dictionary<string, string>? _made;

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
        var words = device switch
        {
            ControlDevice.Gamepad => padFormat ?? format,
            ControlDevice.Touch => touchFormat ?? format,
            _ => format,
        };
        var family = ControlPictures.FamilyOf(Runtime);
        if (device == _device && family == _family && overlay == _overlay && ReferenceEquals(words, _shownFormat)) return;
        if (device != _device || family != _family || overlay != _overlay) _made?.Clear();
        _device = device;
        _family = family;
        _overlay = overlay;
        _shownFormat = words;
        // a prompt that turns between a few texts (the item in hand) writes each one once per binding
        _made ??= new Dictionary<string, string>(ReferenceEqualityComparer.Instance);
        if (!_made.TryGetValue(words, out var text))
        {
            text = ControlLabels.Format(_actions, words, device, _scratch, pictures ? ControlPictures.Of(Runtime) : null, family);
            if (_made.Count < MadeKept) _made[words] = text;
        }
        Text = text;
        if (_world != null) _world.Text = Text;
        if (_label != null) _label.Text = Text;
    }
}
