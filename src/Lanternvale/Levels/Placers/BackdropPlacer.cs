/*
 * Draws the scenery behind a level from the backdrop named in the map's header. Check runs over
 * the maps and then the whole backdrop table, throwing a ContentException at the first fault.
 * Place looks the name up through the same Find, creates one root object and hangs a tiled sprite
 * under it for each layer of the entry, built by Layer. Each layer then gets its own parallax
 * factor, so they shift by different amounts as the camera moves.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Render;

namespace Lanternvale.Levels;

/// <summary>The backdrop the header names, as <c>levels/backdrops.json</c> draws it; "none" draws nothing.</summary>
public sealed class BackdropPlacer : ILevelPlacer
{
    public const string None = "none";

    /// <summary>
    /// Empty because a backdrop is chosen by the map's header, not by a legend cell.
    /// </summary>
    public IReadOnlyList<LegendKind> Kinds { get; } = Array.Empty<LegendKind>();

    // Every backdrop of the table draws sprites of a sheet: one it lacks is the table's fault, named there.
    public void Check(LevelCheck world)
    {
        // Called only for its exception; the backdrop it returns is not needed here.
        foreach (var map in world.Maps) Find(world.Content, map);
        foreach (var backdrop in LevelData.Backdrops(world.Content).Values)
        {
            // The sheet must be a bare name with a file under sprites. Testing this before the
            // sheet is loaded lets the error name the table entry at fault.
            if (backdrop.Sheet.Contains('/') || backdrop.Sheet.Contains('.')
                || !File.Exists(Path.Combine(world.Content.Root, "sprites", backdrop.Sheet + ".txt")))
                throw new ContentException(LevelData.BackdropsFile, backdrop.Name + ".sheet", $"there is no sprite sheet '{backdrop.Sheet}'.");
            var sheet = world.Content.Sheet(backdrop.Sheet);
            for (int i = 0; i < backdrop.Layers.Count; i++)
                if (!sheet.Contains(backdrop.Layers[i].Sprite))
                    throw new ContentException(LevelData.BackdropsFile, $"{backdrop.Name}.layers[{i}].sprite",
                        $"no sprite '{backdrop.Layers[i].Sprite}' in the sheet {sheet.File}.");
        }
    }

    /// <summary>The header's backdrop from the table; null for "none". An unknown name is a content error.</summary>
    public static BackdropInfo? Find(ContentLibrary content, LevelMap map)
    {
        // Tested before the table is read, so a table entry called "none" could never be picked.
        if (map.Backdrop == None) return null;
        var table = LevelData.Backdrops(content);
        if (table.TryGetValue(map.Backdrop, out var info)) return info;
        var known = new List<string>(table.Keys) { None };
        throw new ContentException(map.File, "backdrop", $"'{map.Backdrop}' is not in {LevelData.BackdropsFile} ({string.Join(", ", known)}).");
    }

    public void Place(LevelContext level)
    {
        if (Find(level.Content, level.Map) is not { } info) return;
        var b = level.Builder;
        var map = level.Map;
        var backdrop = b.Create("Backdrop");
        backdrop.AddComponent<ParallaxBackground>();
        // wide enough for the whole map plus a view on each side, whatever share of the camera's movement a layer follows
        float left = -24f, right = map.Width + 24f;
        // Layer heights count from the spawn's row, so a higher spawn lifts the whole backdrop.
        float floor = map.Spawn.Y;

        foreach (var layer in info.Layers)
        {
            var sprite = level.Content.Sprite(info.Sheet, layer.Sprite);
            var obj = Layer(b, backdrop, layer, sprite, left, right, floor + layer.AboveFloor);
            // Stretches the sprite to the map's height plus the extra: height 30, extra 10 and a
            // sprite 8 tall give a scale of 5.
            if (layer.CoverAbove is { } above)
                obj.Transform.LocalScale = new Vector3(1f, (map.Height + above) / sprite.WorldSize.Y, 1f);
            if (layer.Undergrowth is { } u)
            {
                // the floor under the layer, seen down pits and gaps
                var under = b.Create("Undergrowth", obj.Transform);
                // Counted from row 0: floor 6 and Below 4 give a depth of 10, centred at -4.95, so
                // the top edge overlaps the layer's base by 0.05 and leaves no seam.
                float depth = floor + u.Below;
                under.Transform.LocalPosition = new Vector3(0f, -depth * 0.5f + 0.05f, 0f);
                under.Transform.LocalScale = new Vector3(right - left + 48f, depth, 1f);
                var fill = under.AddComponent<SpriteRenderer>();
                fill.Sprite = Sprite.Square;
                fill.Color = u.Color;
                fill.SortingLayerName = layer.Sorting;
                fill.SortingOrder = GameLayers.Sorting.BehindTiles;
            }
            obj.AddComponent<ParallaxLayer>().parallaxFactor = layer.Follow;
        }
        DaylightBackdrop.Apply(b, backdrop);
    }

    static SceneObject Layer(SceneBuilder b, SceneObject parent, BackdropLayerInfo layer, Sprite sprite, float left, float right, float bottom)
    {
        var obj = b.Create(layer.Name, parent.Transform);
        float tileWidth = sprite.WorldSize.X;
        // Rounds up so the row never falls short of the right edge: a span of 148 with tiles 20
        // wide takes 8, 160 in all. The position is the row's centre, so the surplus 12 sticks out
        // on the right.
        int tiles = Math.Max(1, (int)MathF.Ceiling((right - left) / tileWidth));
        obj.Transform.LocalPosition = new Vector3(left + tiles * tileWidth * 0.5f, bottom, 0f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = layer.Sorting;
        sr.SortingOrder = layer.Order;
        sr.Tiling = new Vector2(tiles, 1);
        return obj;
    }
}
