using FontStashSharp;
using Lanternvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Lanternvale.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using EngineTexture = Lanternvale.Engine.Rendering.Texture;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// Draws every screen canvas over the picture in window pixels: images and labels in hierarchy
/// order, canvases by sort order, and the caret of the field being edited.
/// </summary>
public sealed class UiRenderer
{
    const float CaretBlinkSeconds = 0.53f;

    readonly TextureCache _textures;
    readonly FontLibrary _fonts;
    string? _caretText;
    int _caretIndex = -1;
    float _caretX;
    SpriteFontBase? _caretFont;

    public UiRenderer(TextureCache textures, FontLibrary fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Lays the canvases out for the window and draws them in one batch.</summary>
    public void Draw(SpriteBatch batch, GraphicsDevice device, Runtime runtime, int windowWidth, int windowHeight)
    {
        runtime.UI.PrepareForDraw(windowWidth, windowHeight);
        DrawLaidOut(batch, device, runtime, new Viewport(0, 0, windowWidth, windowHeight), 0);
    }

    /// <summary>
    /// Draws the last layout's graphics from <paramref name="from"/> on in one batch, in the
    /// <paramref name="picture"/> part of the target (the size they were laid out for).
    /// </summary>
    public void DrawLaidOut(SpriteBatch batch, GraphicsDevice device, Runtime runtime, Viewport picture, int from)
    {
        var ui = runtime.UI;
        var list = ui.DrawList;
        if (from >= list.Count) return;
        var editing = ui.CurrentSelection as UiTextField;
        if (editing != null && !editing.IsEditing) editing = null;
        bool caretOn = editing != null && (int)(runtime.Time.RealtimeSinceStartup / CaretBlinkSeconds) % 2 == 0;

        device.Viewport = picture;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = Math.Max(0, from); i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiImage image:
                    DrawImage(batch, image);
                    break;
                case UiLabel label:
                    var font = DrawLabel(batch, label, ui.Pictures);
                    if (caretOn && editing!.TextLabel == label && font != null) DrawCaret(batch, label, editing, font);
                    break;
            }
        }
        batch.End();
    }

    void DrawImage(SpriteBatch batch, UiImage image)
    {
        var color = image.DrawColor;
        var r = image.Rect.ScreenRect;
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var sprite = image.Sprite;
        var texture = _textures.Get(sprite?.Texture ?? EngineTexture.WhitePixel);
        var src = sprite != null ? new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height) : new Rectangle(0, 0, 1, 1);
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (image.PreserveAspect && src.Width > 0 && src.Height > 0)
        {
            float fit = MathF.Min(w / src.Width, h / src.Height);
            float fw = src.Width * fit, fh = src.Height * fit;
            x += (w - fw) / 2f;
            y += (h - fh) / 2f;
            w = fw;
            h = fh;
        }
        if (image.Fill == ImageFill.Horizontal)
        {
            float amount = image.FillAmount;
            if (amount <= 0f) return;
            int srcW = Math.Max(1, (int)MathF.Round(src.Width * amount));
            src.Width = srcW;
            w *= amount;
        }
        var scale = new Vector2(w / src.Width, h / src.Height);
        batch.Draw(texture, new Vector2(x, y), src, TextureCache.Premultiply(color), 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    SpriteFontBase? DrawLabel(SpriteBatch batch, UiLabel label, InlinePictures pictures)
    {
        var color = label.DrawColor;
        float scale = label.Canvas?.Scale ?? 1f;
        var font = _fonts.Get(label.FontName, label.FontSize * scale);
        if (font == null) return null;
        var r = label.Rect.ScreenRect;
        if (label.Text.Length == 0 || label.VisibleLength == 0 || color.A <= 0f) return font;
        // a picture's art pixel is a unit of the canvas, as the images' are
        var block = TextBlock.For(ref label.BackendCache, label.Text, font, label.Wrap ? r.Width : 0f, pictures, scale);
        block.Draw(batch, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height),
            label.Alignment.Horizontal(), label.Alignment.Vertical(), TextureCache.Premultiply(color), label.VisibleLength, _textures);
        return font;
    }

    void DrawCaret(SpriteBatch batch, UiLabel label, UiTextField field, SpriteFontBase font)
    {
        var text = field.Text;
        int caret = Math.Min(field.CaretPosition, text.Length);
        if (!ReferenceEquals(text, _caretText) || caret != _caretIndex || font != _caretFont)
        {
            _caretText = text;
            _caretIndex = caret;
            _caretFont = font;
            _caretX = caret == 0 ? 0f : font.MeasureString(text[..caret]).X;
        }
        var r = label.Rect.ScreenRect;
        float lineH = font.LineHeight;
        var block = label.BackendCache as TextBlock;
        float textW = block != null && block.Widths.Count > 0 ? block.Widths[0] : 0f;
        float left = r.X + (r.Width - textW) * label.Alignment.Horizontal();
        float top = r.Y + (r.Height - lineH) * label.Alignment.Vertical();
        float width = MathF.Max(1f, MathF.Round(lineH / 12f));
        var white = _textures.Get(EngineTexture.WhitePixel);
        batch.Draw(white, new Vector2(MathF.Round(left + _caretX), MathF.Round(top)), null,
            TextureCache.Premultiply(label.DrawColor), 0f, Vector2.Zero, new Vector2(width, lineH), SpriteEffects.None, 0f);
    }
}

/// <summary>
/// Draws world texts for the world pass: the host's sprite pass calls <see cref="Draw"/> for each
/// <see cref="WorldText"/> in its place in the sorting order, inside its own begun batch.
/// </summary>
public sealed class WorldTextDrawer
{
    /// <summary>Pixels of art in a world unit: what the pictures in a world text are drawn to.</summary>
    public const float ArtPixelsPerUnit = 16f;

    readonly FontLibrary _fonts;
    readonly TextureCache? _textures;

    /// <param name="textures">Where the pictures among a text's letters are drawn from; null: they are left out.</param>
    public WorldTextDrawer(FontLibrary fonts, TextureCache? textures = null)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <param name="batch">A batch already begun in screen pixels (no transform), premultiplied alpha.</param>
    /// <param name="text">The text to draw.</param>
    /// <param name="worldToScreen">World units to the batch's pixels, y down.</param>
    /// <param name="pixelsPerUnit">Pixels of one world unit on the batch's target.</param>
    public void Draw(SpriteBatch batch, WorldText text, Matrix worldToScreen, float pixelsPerUnit)
    {
        if (!text.IsActiveAndEnabled || text.Text.Length == 0) return;
        EngineColor color = text.Color;
        if (color.A <= 0f) return;
        var scale = text.Transform.LossyScale;
        var ui = text.Owner.Runtime.UI;
        // a bigger interface grows the words in the world too; their pictures keep whole pixels
        float grow = ui.InterfaceScale;
        float size = text.FontSize * pixelsPerUnit * MathF.Abs(scale.Y) * grow;
        if (size < 1f) return;
        var font = _fonts.Get(text.FontName, size);
        if (font == null) return;
        var p = text.Transform.Position;
        var at = Vector2.Transform(new Vector2(p.X, p.Y), worldToScreen);
        float pictures = pixelsPerUnit * MathF.Abs(scale.Y) / ArtPixelsPerUnit;
        if (grow != 1f) pictures = MathF.Max(1f, MathF.Round(pictures * grow));
        var block = TextBlock.For(ref text.BackendCache, text.Text, font, 0f, ui.Pictures, pictures);
        float ax = text.Alignment.Horizontal(), ay = text.Alignment.Vertical();
        // on whole pixels of the target, so the letters stay as sharp as the art
        var topLeft = at - new Vector2(block.Size.X * ax, block.Size.Y * ay);
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        EngineColor plate = ui.WorldTextBackdrop;
        if (plate.A > 0f && _textures != null)
        {
            float pad = MathF.Max(1f, MathF.Round(size / 6f));
            batch.Draw(_textures.Get(EngineTexture.WhitePixel), topLeft - new Vector2(pad, pad * 0.5f), null, TextureCache.Premultiply(plate),
                0f, Vector2.Zero, block.Size + new Vector2(2 * pad, pad), SpriteEffects.None, 0f);
        }
        EngineColor rim = text.Outline;
        if (rim.A > 0f)
        {
            var r = TextureCache.Premultiply(rim);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0) block.Draw(batch, topLeft + new Vector2(dx, dy), block.Size, ax, ay, r);
        }
        block.Draw(batch, topLeft, block.Size, ax, ay, TextureCache.Premultiply(color), textures: _textures);
    }
}
