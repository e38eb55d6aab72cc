using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Save;

/// <summary>
/// The Assist page of both settings: one button a switch, each stepping through its choices and
/// showing the one in force. What it changes is kept by <see cref="Assists"/> (in the store).
/// </summary>
public sealed class AssistOptions : Component
{
    public UiLabel? speedLabel;
    public UiLabel? staminaLabel;
    public UiLabel? damageLabel;
    public UiLabel? jumpsLabel;
    public UiLabel? sizeLabel;
    public UiLabel? platesLabel;
    public UiLabel? flashingLabel;
    /// <summary>Selected when the page opens, so a pad or the arrows start on the page.</summary>
    public UiControl? firstSelected;

    SelectionReturn _before;
    Found<Assists> _assists;

    public static string Percent(int value) => value + " %";
    public static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>Game speed goes down a step a press, from 50 % back to 100 %.</summary>
    public static int NextSpeed(int percent) => percent <= Assists.Speeds[0] ? 100 : percent - 10;

    protected override void OnEnable()
    {
        if (_assists.Get(Runtime) is { } assists) assists.Changed += Show;
        Show();
        if (firstSelected == null) return;
        _before.Take(Runtime.UI);
        firstSelected.Select();
    }

    protected override void OnDisable()
    {
        if (_assists.Held is { } assists) assists.Changed -= Show;
        _before.GiveBack();
    }

    public void NextGameSpeed() => _assists.Get(Runtime)?.SetGameSpeed(NextSpeed(_assists.Get(Runtime)!.GameSpeed));
    public void NextInterfaceSize() => _assists.Get(Runtime)?.SetInterfaceSize(Assists.Next(Assists.Sizes, _assists.Get(Runtime)!.InterfaceSize));
    public void ToggleInfiniteStamina() => _assists.Get(Runtime)?.SetInfiniteStamina(!_assists.Get(Runtime)!.InfiniteStamina);
    public void ToggleNoDamage() => _assists.Get(Runtime)?.SetNoDamage(!_assists.Get(Runtime)!.NoDamage);
    public void ToggleForgivingJumps() => _assists.Get(Runtime)?.SetForgivingJumps(!_assists.Get(Runtime)!.ForgivingJumps);
    public void ToggleLabelPlates() => _assists.Get(Runtime)?.SetLabelBackdrop(!_assists.Get(Runtime)!.LabelBackdrop);
    public void ToggleReduceFlashing() => _assists.Get(Runtime)?.SetReduceFlashing(!_assists.Get(Runtime)!.ReduceFlashing);

    void Show()
    {
        var a = _assists.Get(Runtime);
        if (a == null) return;
        Set(speedLabel, Percent(a.GameSpeed));
        Set(staminaLabel, OnOff(a.InfiniteStamina));
        Set(damageLabel, OnOff(a.NoDamage));
        Set(jumpsLabel, OnOff(a.ForgivingJumps));
        Set(sizeLabel, Percent(a.InterfaceSize));
        Set(platesLabel, OnOff(a.LabelBackdrop));
        Set(flashingLabel, OnOff(a.ReduceFlashing));
    }

    static void Set(UiLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
