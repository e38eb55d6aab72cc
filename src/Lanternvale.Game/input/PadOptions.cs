using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Input;

/// <summary>
/// The pad's two settings on the controls page, each a button that steps through its choices and keeps
/// the one chosen: the "Rumble" strength (full, low, off) and whether unplugging the pad in use pauses.
/// </summary>
public sealed class PadOptions : Component
{
    public UiLabel? rumbleLabel;
    public UiLabel? unplugLabel;

    /// <summary>The words each button shows for a choice.</summary>
    public static string RumbleCaption(RumbleStrength strength) => "Rumble: " + strength switch
    {
        RumbleStrength.Full => "full",
        RumbleStrength.Low => "low",
        _ => "off",
    };

    public static string UnplugCaption(bool pauses) => pauses ? "Pad unplugged: pause" : "Pad unplugged: play on";

    protected override void OnEnable() => Show();

    /// <summary>Full, then low, then off, then full again.</summary>
    public void NextRumble()
    {
        var next = PadRumble.Setting(Runtime) switch
        {
            RumbleStrength.Full => RumbleStrength.Low,
            RumbleStrength.Low => RumbleStrength.Off,
            _ => RumbleStrength.Full,
        };
        PadRumble.SetSetting(Runtime, next);
        Runtime.Prefs.Flush();
        // a taste of the new strength in the hands of whoever chose it
        PadRumble.Play(Runtime, PadRumble.Hit);
        Show();
    }

    public void ToggleUnplugPause()
    {
        Runtime.Prefs.SetFlag(PrefKeys.PauseOnPadUnplug, !Runtime.Prefs.GetFlag(PrefKeys.PauseOnPadUnplug));
        Runtime.Prefs.Flush();
        Show();
    }

    void Show()
    {
        if (rumbleLabel != null) rumbleLabel.Text = RumbleCaption(PadRumble.Setting(Runtime));
        if (unplugLabel != null) unplugLabel.Text = UnplugCaption(Runtime.Prefs.GetFlag(PrefKeys.PauseOnPadUnplug));
    }
}
