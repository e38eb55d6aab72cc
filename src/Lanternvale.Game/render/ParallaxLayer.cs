using Lanternvale.Engine;

namespace Lanternvale.Game.Render;

/// <summary>One backdrop layer: follows a share of the camera's horizontal movement.</summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>1 moves with the camera (far away), 0 stays in place (as near as the level).</summary>
    public float parallaxFactor;

    /// <summary>Local x falls by factor × delta; y and z stay.</summary>
    public void Move(float delta)
    {
        var p = Transform.LocalPosition;
        p.X -= parallaxFactor * delta;
        Transform.LocalPosition = p;
    }
}
