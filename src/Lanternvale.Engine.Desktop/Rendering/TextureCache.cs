/*
 * Keeps each engine texture's GPU copy on the texture itself, in its backend handle, so lookup
 * needs no dictionary. A list of the copies made here exists only for disposal.
 */
using Microsoft.Xna.Framework.Graphics;
using Texture = Lanternvale.Engine.Rendering.Texture;

namespace Lanternvale.Engine.Desktop.Rendering;

/// <summary>GPU copies of engine textures, uploaded once and again only when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu = null!;
        public int Version;
    }

    readonly GraphicsDevice _device;
    readonly List<Texture2D> _owned = new();

    public TextureCache(GraphicsDevice device) => _device = device;

    public Texture2D Get(Texture texture)
    {
        // A handle that is empty, foreign or made on another device fails this test, and a new
        // copy replaces it.
        if (texture.BackendHandle is Entry e && e.Gpu.GraphicsDevice == _device)
        {
            // Stored 3 against a current 4 uploads again into the same GPU texture, then stores 4.
            if (e.Version != texture.Version)
            {
                e.Gpu.SetData(texture.Pixels);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        gpu.SetData(texture.Pixels);
        texture.BackendHandle = new Entry { Gpu = gpu, Version = texture.Version };
        _owned.Add(gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
    }
}
