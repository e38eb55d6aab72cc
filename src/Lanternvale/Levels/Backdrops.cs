using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>
/// The layered backdrops a level's header can name ("backdrop forest"). Each layer repeats its
/// picture across the map and follows its share of the camera's horizontal movement: the sky moves
/// with the camera, the mountains nearly so, the tree lines less the nearer they stand.
/// </summary>
public static class Backdrops
{
    public const string None = "none";
    public const string Forest = "forest";

    /// <summary>One layer: the picture, where it sits, and the share of the camera's movement it follows.</summary>
    /// <param name="Bottom">Height of the picture's foot above the spawn's floor.</param>
    /// <param name="Stretch">The picture is stretched to cover the map's height from <paramref name="Bottom"/> up.</param>
    public sealed record Layer(string Name, string Sheet, string Frame, string SortingLayer, int SortingOrder, float Factor, float Bottom, bool Stretch = false);

    static readonly Dictionary<string, Layer[]> Table = new(StringComparer.Ordinal)
    {
        [Forest] = new Layer[]
        {
            new("Sky", "forest_bg", "sky", GameLayers.Sorting.Background, 0, 1f, -4f, Stretch: true),
            new("Mountains", "forest_bg", "mountains", GameLayers.Sorting.Background, 1, 0.9f, 2f),
            new("Far Trees", "forest_bg", "trees_far", GameLayers.Sorting.Far, 0, 0.75f, -1.5f),
            new("Near Trees", "forest_bg", "trees_near", GameLayers.Sorting.Middle, 0, 0.5f, -1f),
        },
    };

    /// <summary>The names a level header may give; "none" builds nothing.</summary>
    public static bool IsKnown(string name) => name == None || Table.ContainsKey(name);

    public static IReadOnlyList<Layer> LayersOf(string name) => Table.TryGetValue(name, out var layers) ? layers : Array.Empty<Layer>();

    public static void Build(SceneBuilder b, ContentLibrary content, LevelMap map, LevelOptions o)
    {
        if (map.Backdrop == None) return;
        if (!Table.TryGetValue(map.Backdrop, out var layers))
            throw new ContentException(map.File, "backdrop", $"'{map.Backdrop}' is not a backdrop ({string.Join(", ", Table.Keys)} or none).");

        var backdrop = b.Create("Backdrop");
        o.SetUpBackdrop?.Invoke(backdrop);
        // wide enough for the whole map plus a view on each side, whatever share of the camera's movement a layer follows
        float left = -24f, right = map.Width + 24f;
        float floor = map.Spawn.Y;

        SceneObject? nearest = null;
        foreach (var layer in layers)
        {
            var sprite = content.Sprite(layer.Sheet, layer.Frame);
            var obj = Place(b, backdrop, layer, sprite, left, right, floor + layer.Bottom);
            if (layer.Stretch)
            {
                float height = map.Height + 8f;
                obj.Transform.LocalScale = new Vector3(1f, height / sprite.WorldSize.Y, 1f);
            }
            o.SetUpBackdropLayer?.Invoke(obj, layer.Factor);
            nearest = obj;
        }
        if (nearest == null) return;

        // the forest floor under the nearest layer, seen down pits and gaps
        var under = b.Create("Undergrowth", nearest.Transform);
        float depth = floor + 4f;
        under.Transform.LocalPosition = new Vector3(0f, -depth * 0.5f + 0.05f, 0f);
        under.Transform.LocalScale = new Vector3(right - left + 48f, depth, 1f);
        var fill = under.AddComponent<SpriteRenderer>();
        fill.Sprite = Sprite.Square;
        fill.Color = Color.FromBytes(0x15, 0x22, 0x27);
        fill.SortingLayerName = nearest.GetComponent<SpriteRenderer>()!.SortingLayerName;
        fill.SortingOrder = GameLayers.Sorting.BehindTiles;
    }

    static SceneObject Place(SceneBuilder b, SceneObject parent, Layer layer, Sprite sprite, float left, float right, float bottom)
    {
        var obj = b.Create(layer.Name, parent.Transform);
        float tileWidth = sprite.WorldSize.X;
        int tiles = Math.Max(1, (int)MathF.Ceiling((right - left) / tileWidth));
        obj.Transform.LocalPosition = new Vector3(left + tiles * tileWidth * 0.5f, bottom, 0f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = layer.SortingLayer;
        sr.SortingOrder = layer.SortingOrder;
        sr.Tiling = new Vector2(tiles, 1);
        return obj;
    }
}
