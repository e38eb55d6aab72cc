using System.Numerics;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>
/// Props and decorations ("decor sprite [front]"): a sprite of the decor sheet on the cell's bottom
/// edge, played by its controller and lit by a glow when the prop table says so.
/// </summary>
public sealed class PropPlacer : ILevelPlacer
{
    public const string Kind = "decor";
    public const string Sheet = "decor";
    const string GlowSprite = "glow";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Decor, args =>
            args.Count is 1 || (args.Count == 2 && args[1] == "front") ? null : "needs a sprite name and may end with 'front'."),
    };

    /// <summary>A prop's sprite: a frame of the decor sheet, or "sheet/frame" for a frame of another sheet.</summary>
    public static Sprite SpriteOf(ContentLibrary content, string name)
    {
        var (sheet, frame) = SheetAndFrame(name);
        return content.Sprite(sheet, frame);
    }

    public static (string Sheet, string Frame) SheetAndFrame(string name)
    {
        int slash = name.IndexOf('/');
        return slash < 0 ? (Sheet, name) : (name[..slash], name[(slash + 1)..]);
    }

    // A prop whose sprite the sheet lacks, or played by a controller the animation files lack, would
    // only fail, or stand still without a word, once its scene is built.
    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind))
        {
            var (sheetName, frame) = SheetAndFrame(entry.Sprite!);
            var sheet = world.Content.Sheet(sheetName);
            if (!sheet.Contains(frame))
                throw LevelCheck.FaultOnLine(map, entry, $"no sprite '{frame}' in the sheet {sheet.File}.");
        }
        foreach (var prop in LevelData.Props(world.Content).Values)
        {
            // an entry for a sprite the sheet lacks would never be met: a misspelt name, found here
            var (sheetName, frame) = SheetAndFrame(prop.Sprite);
            var sheet = world.Content.Sheet(sheetName);
            if (!sheet.Contains(frame))
                throw new ContentException(LevelData.PropsFile, prop.Sprite, $"no sprite '{frame}' in the sheet {sheet.File}: the table names only props that are drawn.");
            if (prop.Animation != null && world.Animations.FindController(prop.Animation) == null)
                throw new ContentException(LevelData.PropsFile, prop.Sprite + ".animation", $"no animation controller is called '{prop.Animation}'.");
        }
    }

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var table = LevelData.Props(level.Content);
        var props = b.Create("Props", level.Root.Transform);
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var name = e.Sprite!;
            var obj = b.Create(name, props.Transform);
            level.Props.Add(obj);
            obj.Transform.LocalPosition = LevelContext.BottomCentre(x, y);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.Sprite = SpriteOf(level.Content, name);
            sr.SortingLayerName = e.InFront ? GameLayers.Sorting.Foreground : GameLayers.Sorting.Default;
            sr.SortingOrder = e.InFront ? GameLayers.Sorting.Tiles : GameLayers.Sorting.BehindTiles;
            if (!table.TryGetValue(name, out var info)) continue;
            if (info.Animation != null && b.Runtime.Animation.Library.FindController(info.Animation) is { } controller)
                obj.AddComponent<AnimationStateMachine>().Controller = controller;
            if (info.Glow is { } at)
            {
                var glow = b.Create("Glow", obj.Transform);
                glow.Transform.LocalPosition = new Vector3(at, 0f);
                var g = glow.AddComponent<SpriteRenderer>();
                g.Sprite = level.Content.Sprite(Sheet, GlowSprite);
                g.SortingLayerName = GameLayers.Sorting.Default;
                g.SortingOrder = GameLayers.Sorting.Glows;
            }
        }
    }
}
