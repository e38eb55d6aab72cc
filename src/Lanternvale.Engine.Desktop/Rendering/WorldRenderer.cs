using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lanternvale.Engine.Desktop.Rendering;

/// <summary>Where world units land on the picture this frame.</summary>
public readonly struct WorldView
{
    public WorldView(Vector2 cameraPosition, float pixelsPerUnit, int width, int height)
    {
        CameraPosition = cameraPosition;
        PixelsPerUnit = pixelsPerUnit;
        Width = width;
        Height = height;
    }

    public Vector2 CameraPosition { get; }
    public float PixelsPerUnit { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>World units to picture pixels, y down, as a matrix for text drawing.</summary>
    public Microsoft.Xna.Framework.Matrix ToPixelsMatrix => new(
        PixelsPerUnit, 0, 0, 0,
        0, -PixelsPerUnit, 0, 0,
        0, 0, 1, 0,
        -CameraPosition.X * PixelsPerUnit + Width * 0.5f, CameraPosition.Y * PixelsPerUnit + Height * 0.5f, 0, 1);

    public Vector2 ToPixels(Vector3 world) => new(
        (world.X - CameraPosition.X) * PixelsPerUnit + Width * 0.5f,
        Height * 0.5f - (world.Y - CameraPosition.Y) * PixelsPerUnit);
}

/// <summary>Draws something other than sprites among the world's drawables (world text).</summary>
public interface IWorldPainter
{
    bool Paint(SpriteBatch batch, IWorldDrawable drawable, in WorldView view);
}

/// <summary>Draws world texts among the sprites.</summary>
public sealed class WorldTextPainter(WorldTextDrawer drawer) : IWorldPainter
{
    public bool Paint(SpriteBatch batch, IWorldDrawable drawable, in WorldView view)
    {
        if (drawable is not WorldText text) return false;
        drawer.Draw(batch, text, view.ToPixelsMatrix, view.PixelsPerUnit);
        return true;
    }
}

/// <summary>Draws the world's sprites through the main camera, sorted by sorting layer and order.</summary>
public sealed class WorldRenderer
{
    readonly List<IWorldDrawable> _visible = new();
    readonly TextureCache _textures;

    public WorldRenderer(TextureCache textures) => _textures = textures;

    public IWorldPainter? Painter { get; set; }

    public void Draw(SpriteBatch batch, Runtime runtime, Camera? camera, int width, int height)
    {
        var device = batch.GraphicsDevice;
        if (camera == null)
        {
            device.Clear(XnaColor.Black);
            return;
        }
        camera.ViewPixels = new Vector2(width, height);
        var bg = camera.Background;
        device.Clear(new XnaColor(bg.R, bg.G, bg.B, 1f));
        float ppu = height / (2f * camera.EffectiveSize);
        var camPos = camera.Transform.Position;
        var view = new WorldView(new Vector2(camPos.X, camPos.Y), ppu, width, height);

        // what the view sees, a pixel-snapping margin around it, already in draw order
        var half = new Vector2(width, height) * (0.5f / ppu) + Vector2.One;
        runtime.Drawables.Collect(view.CameraPosition - half, view.CameraPosition + half, _visible);

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < _visible.Count; i++)
        {
            var d = _visible[i];
            if (d is SpriteRenderer sr) DrawSprite(batch, sr, view);
            else Painter?.Paint(batch, d, view);
        }
        batch.End();
    }

    void DrawSprite(SpriteBatch batch, SpriteRenderer sr, in WorldView view)
    {
        var sprite = sr.Sprite;
        if (sprite == null || sr.Color.A <= 0f) return;
        var m = sr.Transform.LocalToWorld;
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        bool mirrored = xAxis.X * yAxis.Y - xAxis.Y * yAxis.X < 0;
        float sx = xAxis.Length(), sy = yAxis.Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        var axis = mirrored ? -xAxis : xAxis;
        float angle = -MathF.Atan2(axis.Y, axis.X);   // screen y points down

        var tex = _textures.Get(sprite.Texture);
        var r = sprite.Rect;
        var source = new XnaRect(r.X, r.Y, r.Width, r.Height);
        var effects = SpriteEffects.None;
        if (sr.FlipX ^ mirrored) effects |= SpriteEffects.FlipHorizontally;
        if (sr.FlipY) effects |= SpriteEffects.FlipVertically;
        float scale = view.PixelsPerUnit / sprite.PixelsPerUnit;
        var scale2 = new XnaVector2(scale * sx, scale * sy);
        var c = sr.Color;
        var tint = TextureCache.Premultiply(c);

        // Origin in source pixels; y counted from the top of the rectangle.
        float ox = sprite.Pivot.X * r.Width, oy = (1f - sprite.Pivot.Y) * r.Height;
        if ((effects & SpriteEffects.FlipHorizontally) != 0) ox = r.Width - ox;
        if ((effects & SpriteEffects.FlipVertically) != 0) oy = r.Height - oy;

        var origin = new Vector3(m.M41, m.M42, m.M43);
        int tilesX = Math.Max(1, (int)MathF.Round(sr.Tiling.X)), tilesY = Math.Max(1, (int)MathF.Round(sr.Tiling.Y));
        var w = sprite.WorldSize;
        float reach = (w.X * scale2.X + w.Y * scale2.Y) * sprite.PixelsPerUnit + 2f;   // one tile's width and height in pixels
        for (int ty = 0; ty < tilesY; ty++)
        {
            for (int tx = 0; tx < tilesX; tx++)
            {
                // Tiles spread from the pivot cell across the object's axes.
                var offset = new Vector2((tx - (tilesX - 1) * sprite.Pivot.X) * w.X, (ty - (tilesY - 1) * sprite.Pivot.Y) * w.Y);
                var world = origin + new Vector3(xAxis * offset.X + yAxis * offset.Y, 0);
                var p = view.ToPixels(world);
                // a long run of tiles is drawn only where it crosses the picture
                if (p.X < -reach || p.X > view.Width + reach || p.Y < -reach || p.Y > view.Height + reach) continue;
                // Snap the picture's corner, not its pivot, to whole pixels so small sprites keep every row.
                float cx = ox * scale2.X, cy = oy * scale2.Y;
                var at = new XnaVector2(MathF.Round(p.X - cx) + cx, MathF.Round(p.Y - cy) + cy);
                batch.Draw(tex, at, source, tint, angle, new XnaVector2(ox, oy), scale2, effects, 0f);
            }
        }
    }
}
