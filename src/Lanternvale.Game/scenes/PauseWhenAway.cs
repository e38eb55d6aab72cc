using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Save;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// Stops the game when the player cannot be playing: the window loses the focus. The settings panel opens
/// (and with it the pause), so coming back is one press away. Unplugging the pad in use lets go of all it
/// held (the player stops where they are) and says so in a notice; plugging one in again says that too, and
/// it plays on with the same bindings. With the "PauseOnPadUnplug" setting on, an unplug pauses as well.
/// </summary>
[Requires(typeof(PlayerContainer))]
public sealed class PauseWhenAway : Component
{
    public const string UnpluggedText = "Gamepad disconnected";
    public const string PluggedText = "Gamepad connected";

    /// <summary>The toast the notices are made of, and the column they stack in.</summary>
    public Template? notice;
    public Transform? noticeColumn;
    /// <summary>The picture the notices show.</summary>
    public Sprite? padPicture;

    PlayerContainer _container = null!;
    bool _hadFocus;
    GamepadDevice? _pad;
    bool _waitingForPad;
    int _padCount;

    protected override void OnCreate() => _container = GetComponent<PlayerContainer>()!;

    protected override void OnStart()
    {
        _hadFocus = Runtime.Display.HasFocus;
        _padCount = RealPads();
    }

    protected override void OnFrame()
    {
        // only a loss counts: a window that never had the focus (a headless display) is not paused
        bool focus = Runtime.Display.HasFocus;
        bool away = _hadFocus && !focus;
        _hadFocus = focus;

        var devices = Runtime.Input.Devices;
        if (_pad != null && !_pad.IsConnected)
        {
            _pad = null;
            _waitingForPad = true;
            Notify(UnpluggedText);
            if (Runtime.Prefs.GetFlag(PrefKeys.PauseOnPadUnplug)) away = true;
        }
        int pads = RealPads();
        if (pads > _padCount && _waitingForPad)
        {
            _waitingForPad = false;
            Notify(PluggedText);
        }
        _padCount = pads;
        // the on-screen controls play through a pad of their own; it comes and goes with touch play
        if (devices.LastUsed is GamepadDevice pad && pad.DisplayName != Input.TouchControls.PadName) _pad = pad;
        else if (devices.LastUsed != null) _pad = null;

        if (away) _container.OpenSetting();
    }

    int RealPads()
    {
        int n = 0;
        var pads = Runtime.Input.Devices.Gamepads;
        for (int i = 0; i < pads.Count; i++)
            if (pads[i].DisplayName != Input.TouchControls.PadName) n++;
        return n;
    }

    void Notify(string text)
    {
        Log.Info(text);
        if (notice == null || noticeColumn == null) return;
        var obj = Runtime.Instantiate(notice, noticeColumn.Position, System.Numerics.Quaternion.Identity, noticeColumn);
        var toast = obj.GetComponentInChildren<NotificationUI>(includeInactive: true);
        if (toast == null) return;
        toast.LongTime = text == UnpluggedText;
        if (toast.image != null && padPicture != null) toast.image.Sprite = padPicture;
        if (toast.textMeshPro != null) toast.textMeshPro.Text = text;
    }
}
