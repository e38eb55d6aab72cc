using System.Numerics;

namespace Lanternvale.Engine.Rendering;

/// <summary>An orthographic camera looking down -z at its object's position.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Black;

    /// <summary>When above 0, the size follows the view height: height / (2 * pixels per unit).</summary>
    public float AssetsPixelsPerUnit { get; set; }

    /// <summary>The picture size in pixels the host renders the world at (set by the host).</summary>
    public Vector2 ViewPixels { get; set; } = new(640, 360);

    public float Aspect => ViewPixels.Y > 0 ? ViewPixels.X / ViewPixels.Y : 16f / 9f;

    /// <summary>Orthographic size in force this frame.</summary>
    public float EffectiveSize => AssetsPixelsPerUnit > 0 ? ViewPixels.Y / (2f * AssetsPixelsPerUnit) : OrthographicSize;

    public Vector2 ViewSize => new(EffectiveSize * 2f * Aspect, EffectiveSize * 2f);

    public Vector2 WorldToView(Vector3 world)
    {
        var p = Transform.Position;
        var size = ViewSize;
        return new Vector2((world.X - p.X) / size.X + 0.5f, (world.Y - p.Y) / size.Y + 0.5f);
    }

    /// <summary>Screen pixels (y down, over <see cref="ViewPixels"/>) to world.</summary>
    public Vector3 ScreenToWorld(Vector2 pixels)
    {
        var p = Transform.Position;
        var size = ViewSize;
        return new Vector3(p.X + (pixels.X / ViewPixels.X - 0.5f) * size.X, p.Y + (0.5f - pixels.Y / ViewPixels.Y) * size.Y, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var v = WorldToView(world);
        return new Vector2(v.X * ViewPixels.X, (1f - v.Y) * ViewPixels.Y);
    }
}
