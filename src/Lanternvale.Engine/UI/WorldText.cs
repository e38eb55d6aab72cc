using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.UI;

/// <summary>
/// Text placed in the world (floating damage numbers, signs), drawn among the sprites by its
/// sorting layer and order, centred on its object's position by default.
/// </summary>
public sealed class WorldText : Component, IWorldDrawable
{
    string _text = "";
    float _size = 0.5f;

    public string Text { get => _text; set => _text = value ?? ""; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Font size (the em height) in world units.</summary>
    public float FontSize { get => _size; set => _size = value > 0 && float.IsFinite(value) ? value : _size; }

    /// <summary>Which point of the text block sits on the object's position.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Font file name without extension; null for the default font.</summary>
    public string? FontName { get; set; }

    string _sortingLayer = SortingLayers.Default;
    int _sortingOrder;

    public string SortingLayerName
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value) return;
            _sortingLayer = value;
            if (DrawEntry != null) Runtime.Drawables.OrderChanged(this);
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (DrawEntry != null) Runtime.Drawables.OrderChanged(this);
        }
    }

    /// <summary>The backend's cached layout of the text.</summary>
    internal object? BackendCache;
}
