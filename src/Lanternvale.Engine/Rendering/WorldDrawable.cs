using System.Numerics;

namespace Lanternvale.Engine.Rendering;

/// <summary>
/// A component drawn among the world's sprites (a sprite, a world text): its sorting layer and order,
/// and the draw list told when either or its picture's bounds change.
/// </summary>
public abstract class WorldDrawable : Component, IWorldDrawable
{
    string _sortingLayer = SortingLayers.Default;
    int _sortingOrder;

    public string SortingLayerName
    {
        get => _sortingLayer;
        set => SetSorting(ref _sortingLayer, value);
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetSorting(ref _sortingOrder, value);
    }

    public abstract bool TryGetWorldBounds(out Vector2 min, out Vector2 max);

    /// <summary>What it shows changed size or placement: from now on the draw list checks it on its own.</summary>
    protected void BoundsChanged()
    {
        if (DrawEntry != null) Runtime.Drawables.BoundsChanged(this);
    }

    void SetSorting<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (DrawEntry != null) Runtime.Drawables.OrderChanged(this);
    }
}
