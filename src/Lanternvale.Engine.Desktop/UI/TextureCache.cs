using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Lanternvale.Engine.Rendering.Texture;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// GPU copies of the engine's textures, made on first use and uploaded again when a texture's
/// version changes. Pixels are uploaded with premultiplied alpha: draw with
/// <see cref="BlendState.AlphaBlend"/> and tints from <see cref="Premultiply"/>.
/// </summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public required Texture2D Gpu;
        public int Version;
    }

    readonly GraphicsDevice _device;
    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    uint[] _scratch = Array.Empty<uint>();

    public TextureCache(GraphicsDevice device) => _device = device;

    public int Count => _entries.Count;

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Upload(texture, entry.Gpu);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        Upload(texture, gpu);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version };
        return gpu;
    }

    /// <summary>Drops the GPU copy of a texture that is no longer used.</summary>
    public void Release(EngineTexture texture)
    {
        if (_entries.Remove(texture, out var entry)) entry.Gpu.Dispose();
    }

    void Upload(EngineTexture texture, Texture2D gpu)
    {
        var src = texture.Pixels;
        if (_scratch.Length < src.Length) _scratch = new uint[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            uint a = p >> 24;
            if (a == 255) { _scratch[i] = p; continue; }
            uint r = (p & 0xFF) * a / 255, g = ((p >> 8) & 0xFF) * a / 255, b = ((p >> 16) & 0xFF) * a / 255;
            _scratch[i] = r | g << 8 | b << 16 | a << 24;
        }
        gpu.SetData(_scratch, 0, src.Length);
    }

    /// <summary>An engine colour as a premultiplied tint.</summary>
    public static Microsoft.Xna.Framework.Color Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }
}
