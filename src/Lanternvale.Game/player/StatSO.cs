using Lanternvale.Engine.Data;

namespace Lanternvale.Game.Players;

/// <summary>The player's statistics: bonus points added to the base maxima of health and stamina.</summary>
public sealed class StatSO : DataAsset
{
    public int Health;
    public int Mana;
    public int Stamina;
    public int Shield;
    public int Endurance;
    public int Strength;
}
