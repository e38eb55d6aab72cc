using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Players;

/// <summary>Keeps the physics from colliding this object's layer with every layer in the mask (a global rule).</summary>
public sealed class IgnoreCollision : Component
{
    public LayerMask IgnoreLayer;

    protected override void OnFrame()
    {
        int own = Owner.Layer;
        int mask = IgnoreLayer.Value;
        for (int layer = 0; layer < 32; layer++)
            if ((mask & (1 << layer)) != 0) Runtime.Physics.IgnoreLayerPair(own, layer);
    }
}
