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
        set
        {
            if (_sortingLayer == value) return;
            _sortingLayer = value;
            SortingChanged();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            SortingChanged();
        }
    }

    public abstract bool TryGetWorldBounds(out Vector2 min, out Vector2 max);

    /// <summary>What it shows changed size or placement: from now on the draw list checks it on its own.</summary>
    protected void BoundsChanged()
    {
        if (DrawEntry != null) Runtime.Drawables.BoundsChanged(this);
    }

    void SortingChanged()
    {
        if (DrawEntry != null) Runtime.Drawables.OrderChanged(this);
    }
}
