using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Render;

namespace Lanternvale.Levels;

/// <summary>
/// World texts (signs, captions, prompts, floating numbers): a text with a
/// <see cref="TextMeshSortingLayer"/> beside it, so it draws among the sprites on its authored layer and order.
/// </summary>
public static class WorldTexts
{
    public static readonly Color Pale = Color.FromBytes(0xff, 0xf3, 0xc4);

    /// <summary>The rim round every world text: the palette's darkest dusk, so light words read on trees and sky.</summary>
    public static readonly Color Rim = Color.FromBytes(0x1b, 0x14, 0x24);

    /// <summary>Font sizes in world units that are whole pixels of the picture: a label, and a prompt.</summary>
    public const float LabelSize = 0.5f, PromptSize = 0.5625f;

    /// <summary>Puts a sorted world text on an object and returns the text.</summary>
    public static WorldText Add(SceneObject obj, string sortingLayer, int order)
    {
        var sorting = obj.AddComponent<TextMeshSortingLayer>();
        sorting.sortingLayerName = sortingLayer;
        sorting.sortingOrder = order;
        var text = obj.GetComponent<WorldText>()!;
        text.Outline = Rim;
        // the same before the first frame as after it
        text.SortingLayerName = sortingLayer;
        text.SortingOrder = order;
        return text;
    }

    /// <summary>A new object with a sorted world text at a world position, under the level or the given parent.</summary>
    public static WorldText Create(LevelContext level, string name, string text, Vector3 at, float size, string sortingLayer, int order,
        Transform? parent = null)
    {
        var obj = level.Builder.Create(name, parent ?? level.Root.Transform);
        obj.Transform.Position = at;
        var t = Add(obj, sortingLayer, order);
        t.Text = text;
        t.FontSize = size;
        t.Color = Pale;
        return t;
    }
}
