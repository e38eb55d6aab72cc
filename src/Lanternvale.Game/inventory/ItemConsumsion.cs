using Lanternvale.Engine;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Inventory;

/// <summary>Raises the player's health and stamina by what an eaten item gives.</summary>
public sealed class ItemConsumsion : Component
{
    public Found<PlayerHealth> PlayerHealth;

    public void UpdateStatPlayer(ItemSO item)
    {
        if (item.type != ItemSO.ItemType.Consumsion) return;
        var health = PlayerHealth.Get(Runtime);
        if (health == null) return;
        // The health component brings each value down to its maximum on its next frame.
        health.currentHealth += item.Health;
        health.currentStamina += item.Stamina;
    }
}
