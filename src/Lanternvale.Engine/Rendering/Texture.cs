namespace Lanternvale.Engine.Rendering;

/// <summary>
/// An image in memory: RGBA pixels, row 0 at the top. The desktop backend uploads it once and
/// keeps its GPU copy in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, uint[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new uint[width * height];
        if (Pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Packed as 0xAABBGGRR (R in the low byte), the order the backend uploads.</summary>
    public uint[] Pixels { get; }
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f)
        | (uint)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f) << 8
        | (uint)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f) << 16
        | (uint)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f) << 24;

    public static Color Unpack(uint p) => Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = Pack(c);
    public Color GetPixel(int x, int y) => Unpack(Pixels[y * Width + x]);

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A 1×1 white texture, the base for flat-coloured sprites.</summary>
    public static Texture WhitePixel { get; } = new("white", 1, 1, new[] { 0xFFFFFFFFu });
}

/// <summary>A rectangle of a texture with a pivot, sized in world units by pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectInt rect, System.Numerics.Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 16f;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, y from the top.</summary>
    public RectInt Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle: (0,0) bottom left, (0.5,0.5) centre.</summary>
    public System.Numerics.Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public System.Numerics.Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite Whole(Texture texture, float pixelsPerUnit, System.Numerics.Vector2? pivot = null) =>
        new(texture.Name, texture, new RectInt(0, 0, texture.Width, texture.Height), pivot ?? new(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>A flat 1×1-unit white square; tint it through the renderer's colour.</summary>
    public static Sprite Square { get; } = new("square", Texture.WhitePixel, new RectInt(0, 0, 1, 1), new(0.5f, 0.5f), 1f);

    public override string ToString() => Name;
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
