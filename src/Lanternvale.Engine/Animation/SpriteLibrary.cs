using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.Animation;

/// <summary>Sprites by name, filled by the content; clips name their frames through it.</summary>
public sealed class SpriteLibrary
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Changes whenever a sprite is added or replaced, so clips look their frames up again.</summary>
    public int Version { get; private set; }

    public int Count => _sprites.Count;

    public void Add(Sprite sprite) => Add(sprite.Name, sprite);

    /// <summary>Adds or replaces the sprite under the name.</summary>
    public void Add(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[name] = sprite;
        Version++;
    }

    public bool Remove(string name)
    {
        if (!_sprites.Remove(name)) return false;
        Version++;
        return true;
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public Sprite? Get(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
}

/// <summary>
/// A component whose values an animation clip can drive by name (for example an image's "alpha").
/// </summary>
public interface IAnimatedProperties
{
    /// <summary>Sets the named property; false when the component has no such property.</summary>
    bool SetFloat(string propertyName, float value);
}
