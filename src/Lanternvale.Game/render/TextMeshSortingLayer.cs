using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Render;

/// <summary>Puts the world text on its object on a named sorting layer and order, so it draws among the sprites as authored.</summary>
[Requires(typeof(WorldText))]
public sealed class TextMeshSortingLayer : Component
{
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder;

    protected override void OnStart()
    {
        var text = GetComponent<WorldText>();
        if (text == null) return;
        text.SortingLayerName = sortingLayerName;
        text.SortingOrder = sortingOrder;
    }
}
