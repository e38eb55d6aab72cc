using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Save;

/// <summary>
/// The HUD's small marks of the assists that change the fight: one beside the health bar while no
/// damage is taken, one beside the stamina bar while stamina is endless, none while both are off.
/// </summary>
public sealed class AssistMarks : Component
{
    public SceneObject? noDamageMark;
    public SceneObject? infiniteStaminaMark;

    Found<Assists> _assists;

    protected override void OnEnable()
    {
        if (_assists.Get(Runtime) is { } assists) assists.Changed += Show;
        Show();
    }

    protected override void OnDisable()
    {
        if (_assists.Held is { } assists) assists.Changed -= Show;
    }

    void Show()
    {
        var a = _assists.Get(Runtime);
        noDamageMark?.SetActive(a is { NoDamage: true });
        infiniteStaminaMark?.SetActive(a is { InfiniteStamina: true });
    }
}
