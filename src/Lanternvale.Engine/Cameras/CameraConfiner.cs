using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.Cameras;

/// <summary>
/// Keeps a camera's view inside a bounding shape: the world bounds of a collider (usually a box on
/// the "CameraBounds" layer). The follow camera on the same object asks it before every move. With
/// no shape, nothing is clamped but the <see cref="Limit"/>.
/// </summary>
public sealed class CameraConfiner : Component
{
    /// <summary>The shape the view must stay inside; null lets the camera go anywhere.</summary>
    public Collider? BoundingShape { get; set; }

    /// <summary>
    /// What the view never leaves, whatever the bounding shape is or whether there is one (the level's
    /// whole extent): a shape taken away between two zones, or while the player is out of the
    /// simulation, never lets the camera show what lies past the level. Null: no such limit.
    /// </summary>
    public Collider? Limit { get; set; }

    /// <summary>The camera whose view size counts; the one on this object when not set.</summary>
    public Camera? Camera { get; set; }

    Camera? ViewCamera => Camera.Exists() ? Camera : GetComponent<Camera>();

    /// <summary>The world rectangle the view must stay inside, when there is a usable shape.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        var shape = BoundingShape;
        if (!shape.Exists())
        {
            min = max = default;
            return false;
        }
        (min, max) = shape!.Bounds;
        return true;
    }

    /// <summary>Where a camera wanting to stand at this position may stand.</summary>
    public Vector2 Confine(Vector2 position)
    {
        var camera = ViewCamera;
        if (camera == null) return position;
        if (TryGetBounds(out var min, out var max)) position = Clamp(position, camera.ViewSize, min, max);
        if (Limit.Exists())
        {
            var (lo, hi) = Limit!.Bounds;
            position = Clamp(position, camera.ViewSize, lo, hi);
        }
        return position;
    }

    /// <summary>
    /// Clamps a view centre so a view of this size stays in the rectangle; a rectangle narrower or
    /// lower than the view centres the view on it along that axis.
    /// </summary>
    public static Vector2 Clamp(Vector2 position, Vector2 viewSize, Vector2 min, Vector2 max)
    {
        return new Vector2(Axis(position.X, viewSize.X * 0.5f, min.X, max.X), Axis(position.Y, viewSize.Y * 0.5f, min.Y, max.Y));

        static float Axis(float p, float half, float lo, float hi)
        {
            if (hi - lo <= half * 2f) return (lo + hi) * 0.5f;
            return Math.Clamp(p, lo + half, hi - half);
        }
    }
}
