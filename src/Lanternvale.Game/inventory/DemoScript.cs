using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Inventory;

/// <summary>A list of items on a trigger area that does nothing when something enters; kept for the authored content that carries it.</summary>
public sealed class DemoScript : Component
{
    public ItemSO[] items = Array.Empty<ItemSO>();

    protected override void OnTriggerEnter(Collider other) { }
}
