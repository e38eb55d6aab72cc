namespace Lanternvale.Engine.Rendering;

/// <summary>One runtime's named sorting layers, drawn back to front in table order.</summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    readonly List<string> _names = new() { "Background", Default, "Foreground", "UI" };

    public IReadOnlyList<string> All => _names;

    /// <summary>Bumped whenever the table is replaced (the draw order follows).</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the table (authored content); "Default" is kept if missing.</summary>
    public void Define(params string[] backToFront)
    {
        _names.Clear();
        _names.AddRange(backToFront);
        if (!_names.Contains(Default)) _names.Insert(0, Default);
        Version++;
    }

    /// <summary>Draw position of a layer; unknown names draw as "Default".</summary>
    public int IndexOf(string? name)
    {
        if (name != null)
        {
            int i = _names.IndexOf(name);
            if (i >= 0) return i;
        }
        return _names.IndexOf(Default);
    }
}

/// <summary>Anything drawn among the world's sprites, sorted by layer then order.</summary>
public interface IWorldDrawable
{
    string SortingLayerName { get; }
    int SortingOrder { get; }

    /// <summary>World bounds of what it shows now (generous is fine); false when it cannot tell.</summary>
    bool TryGetWorldBounds(out System.Numerics.Vector2 min, out System.Numerics.Vector2 max);
}
