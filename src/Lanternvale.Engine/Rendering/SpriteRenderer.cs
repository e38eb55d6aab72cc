using System.Numerics;

namespace Lanternvale.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, among the world's sprites.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    Sprite? _sprite;
    Vector2 _tiling = Vector2.One;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            var old = _sprite;
            _sprite = value;
            // frames of one size and pivot (an animation) leave the picture's bounds as they were
            if (old == null || value == null || old.WorldSize != value.WorldSize || old.Pivot != value.Pivot)
                BoundsChanged();
        }
    }

    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override bool TryGetWorldBounds(out Vector2 min, out Vector2 max)
    {
        var sprite = _sprite;
        if (sprite == null)
        {
            min = max = default;
            return false;
        }
        // tiles spread from the pivot cell, so the whole picture keeps the sprite's pivot
        var total = sprite.WorldSize * new Vector2(MathF.Max(1f, MathF.Round(_tiling.X)), MathF.Max(1f, MathF.Round(_tiling.Y)));
        var lo = -sprite.Pivot * total;
        WorldDrawList.RectBounds(Transform, lo, lo + total, out min, out max);
        return true;
    }

    /// <summary>Draw this many sprite widths and heights, repeating the image (tiled ground).</summary>
    public Vector2 Tiling
    {
        get => _tiling;
        set
        {
            if (_tiling == value) return;
            _tiling = value;
            BoundsChanged();
        }
    }
}
