using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Inventory;

/// <summary>A pickup in the world: the player collects it by touching it.</summary>
public sealed class Item : Component
{
    public SpriteRenderer? sprite;
    public ItemSO? item;
    public PhysicsBody? rb;
    public Collider? collider;
    public InventoryManager? inventoryManager;

    // The player touches with more than one collider: the pickup is given once.
    bool _taken;

    protected override void OnCollisionBegin(Collision collision)
    {
        var other = collision.Collider?.Owner;
        if (_taken || other == null || !other.CompareTag(GameLayers.PlayerTag)) return;
        // A pickup that finds no room stays where it is, so nothing is lost to a full hotbar.
        if (!Pickup()) return;
        _taken = true;
        Runtime.Find<Audio.SoundManager>()?.PlaySound3D(Audio.SoundNames.Pickup, Transform.Position);
        Destroy(Owner);
    }

    /// <summary>Gives the item to the hotbar; true when the hotbar took it.</summary>
    public bool Pickup()
    {
        inventoryManager = Runtime.Find<InventoryManager>();
        if (inventoryManager == null || item == null) return false;
        return inventoryManager.AddItem(item);
    }
}

/// <summary>Hooks that do nothing; kept for the authored content that carries it.</summary>
public sealed class ConsumsionFunction : Component
{
}
