namespace Lanternvale.Game.Combat;

/// <summary>The weapon mode the interface can switch between; nothing else reads it yet.</summary>
public enum WeaponState
{
    Katana = 0,
    Punch = 1,
    Handgun = 2,
}
