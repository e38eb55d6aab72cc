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

    /// <summary>The most a bonus may add or take: far beyond any authored value, far from where a maximum overflows.</summary>
    public const int MaxBonus = 1_000_000;

    // The two bonuses the player reads are added to stored maxima: out of range they would wrap to negative health.
    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (Health is < -MaxBonus or > MaxBonus) yield return (nameof(Health), $"{Health} is outside -{MaxBonus} to {MaxBonus}.");
        if (Stamina is < -MaxBonus or > MaxBonus) yield return (nameof(Stamina), $"{Stamina} is outside -{MaxBonus} to {MaxBonus}.");
    }
}
