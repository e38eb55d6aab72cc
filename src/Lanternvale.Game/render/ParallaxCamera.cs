using Lanternvale.Engine;

namespace Lanternvale.Game.Render;

/// <summary>
/// On the camera: reports each horizontal move of the camera to its subscribers, once per frame,
/// as the old x minus the new x (positive when the camera moved left). Vertical moves are not reported.
/// </summary>
/// <remarks>
/// Add it after whatever moves the camera in the frame tick (the follow camera), so the layers move
/// in the same frame as the camera and do not trail it by one.
/// </remarks>
public sealed class ParallaxCamera : Component
{
    public delegate void ParallaxCameraDelegate(float deltaMovement);

    /// <summary>Subscribers to camera movement; empty until a background subscribes.</summary>
    public ParallaxCameraDelegate? onCameraTranslate;

    /// <summary>The camera's world x at the last report.</summary>
    public float oldPosition;

    protected override void OnStart() => oldPosition = Transform.Position.X;

    protected override void OnFrame()
    {
        float x = Transform.Position.X;
        if (x == oldPosition) return;
        onCameraTranslate?.Invoke(oldPosition - x);
        oldPosition = x;
    }
}
