using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// The end of the practice course ("leave Scene Name"): a signpost the runner walks past to leave
/// for that scene, with its name above.
/// </summary>
public sealed class CourseExitPlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind("leave", TileKind.Marker, args => args.Count > 0 ? null : "needs the scene to leave for."),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        foreach (var (x, y, e) in level.Map.CellsOf("leave"))
        {
            var scene = string.Join(' ', e.Args);
            if (!b.Runtime.Scenes.Exists(scene) && scene != level.Map.Scene)
                b.Runtime.Log.Warning($"{level.Map.File}: the course's exit leads to '{scene}', which is not registered (yet).");
            var obj = b.Create("Exit to " + scene, level.Root.Transform);
            obj.Layer = GameLayers.Interaction;
            obj.Transform.Position = LevelContext.BottomCentre(x, y);
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(1f, 4f);
            area.Offset = new Vector2(0f, 2f);
            obj.AddComponent<CourseExit>().targetScene = scene;
            var sign = b.Create("Sign", obj.Transform);
            sign.Transform.LocalPosition = new Vector3(-1.2f, 0f, 0f);
            var sr = sign.AddComponent<SpriteRenderer>();
            sr.Sprite = level.Content.Sprite(DoorPlacer.Sheet, "exit_sign");
            sr.SortingOrder = GameLayers.Sorting.BehindTiles;
            WorldTexts.Create(level, "Caption", scene, new Vector3(x - 0.7f, y + 1.95f, 0f), 0.42f,
                GameLayers.Sorting.Default, GameLayers.Sorting.Glows, obj.Transform);
        }
    }
}
