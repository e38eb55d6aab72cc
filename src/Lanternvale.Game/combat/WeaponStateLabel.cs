using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Combat;

/// <summary>Shows the weapon mode chosen with the statistics page's switch; text changes only with the mode.</summary>
public sealed class WeaponStateLabel : Component
{
    public PlayerAttack? attack;
    public UiLabel? label;

    static readonly string[] Names = { "Weapon: Katana", "Weapon: Punch", "Weapon: Handgun" };

    protected override void OnFrame()
    {
        if (attack == null || label == null) return;
        int i = (int)attack.currentWeapon;
        var text = (uint)i < (uint)Names.Length ? Names[i] : "Weapon: ?";
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
