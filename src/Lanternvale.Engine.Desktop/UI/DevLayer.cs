using FontStashSharp;
using Lanternvale.Engine.Diagnostics;
using EngineTexture = Lanternvale.Engine.Rendering.Texture;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;
using Microsoft.Xna.Framework.Graphics;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>Draws the developers' overlay at the top left and the toasts at the bottom centre of the picture.</summary>
public sealed class DevLayer
{
    readonly TextureCache _textures;
    readonly FontLibrary _fonts;

    public DevLayer(TextureCache textures, FontLibrary fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <param name="width">The picture's width: the overlay keeps to its right edge, under the settings button, clear of the bars.</param>
    /// <param name="scale">Screen pixels of one art pixel (the picture's growth, times the interface size).</param>
    public void DrawOverlay(SpriteBatch batch, DebugOverlay overlay, int width, float scale)
    {
        if (!overlay.Visible || overlay.Lines.Count == 0) return;
        var font = _fonts.Get(null, 7f * scale);
        if (font == null) return;
        float pad = 3f * scale, line = font.LineHeight, top = 26f * scale;
        float wide = 0f;
        foreach (var l in overlay.Lines) wide = MathF.Max(wide, font.MeasureString(l).X);
        float left = MathF.Round(width - wide - 3 * pad);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        Box(batch, new Vector2(left, top), new Vector2(wide + 2 * pad, overlay.Lines.Count * line + 2 * pad), new XnaColor(0, 0, 0, 170));
        for (int i = 0; i < overlay.Lines.Count; i++)
            font.DrawText(batch, overlay.Lines[i], new Vector2(left + pad, top + pad + i * line), new XnaColor(200, 255, 190));
        batch.End();
    }

    public void DrawToasts(SpriteBatch batch, Toasts toasts, int width, int height, float scale)
    {
        if (toasts.Count == 0) return;
        var font = _fonts.Get(null, 8f * scale);
        if (font == null) return;
        float pad = 4f * scale, gap = 3f * scale, y = height - 40f * scale;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var text = toasts.TextAt(i);
            var size = font.MeasureString(text);
            // a long name is kept inside the picture, cut at its start, where the folder is
            while (size.X + 2 * pad > width - 8 * scale && text.Length > 8)
            {
                text = "…" + text[(text.Length / 8)..];
                size = font.MeasureString(text);
            }
            float fade = toasts.FadeAt(i);
            var at = new Vector2(MathF.Round((width - size.X) / 2f - pad), MathF.Round(y - size.Y - 2 * pad));
            Box(batch, at, new Vector2(size.X + 2 * pad, size.Y + 2 * pad), new XnaColor(20, 16, 30) * (0.85f * fade));
            Box(batch, at, new Vector2(size.X + 2 * pad, MathF.Max(1f, scale)), new XnaColor(240, 200, 110) * fade);
            font.DrawText(batch, text, at + new Vector2(pad, pad), new XnaColor(250, 244, 228) * fade);
            y = at.Y - gap;
        }
        batch.End();
    }

    void Box(SpriteBatch batch, Vector2 at, Vector2 size, XnaColor color) =>
        batch.Draw(_textures.Get(EngineTexture.WhitePixel), at, null, color, 0f, Vector2.Zero, size, SpriteEffects.None, 0f);
}
