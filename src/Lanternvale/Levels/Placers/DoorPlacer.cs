using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Levels;

/// <summary>
/// Doors ("door arrival scene": a wooden door used with the interact key, its prompt floating
/// above it) and exits ("exit arrival scene": a signpost at the level's edge the player walks
/// past). Each carries a teleport whose one destination is the arrival point in the other scene.
/// </summary>
public sealed class DoorPlacer : ILevelPlacer
{
    public const string Sheet = "village";
    /// <summary>Key, colon, a verb no key is named: "X: open door" never reads as the Enter key.</summary>
    public const string DoorPrompt = "{UI/Interact}: open door";
    public static readonly Color PromptColor = Color.FromBytes(0xff, 0xf3, 0xc4);

    static string? Way(IReadOnlyList<string> args) =>
        args.Count >= 2 ? null : "needs the arrival point's name and then the scene it leads to.";

    public const string DoorKind = "door", ExitKind = "exit";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(DoorKind, TileKind.Marker, Way),
        new LegendKind(ExitKind, TileKind.Marker, Way),
    };

    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(DoorKind)) WorldLevels.CheckWay(world, map, entry, WorldLevels.SplitWay(entry.Args));
        foreach (var (map, entry) in world.Entries(ExitKind)) WorldLevels.CheckWay(world, map, entry, WorldLevels.SplitWay(entry.Args));
    }

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf(DoorKind)) Door(level, x, y, e);
        foreach (var (x, y, e) in level.Map.CellsOf(ExitKind)) Exit(level, x, y, e);
    }

    static void Door(LevelContext level, int x, int y, LegendEntry e)
    {
        var (arrival, scene) = WorldLevels.SplitWay(e.Args);
        var obj = Portal(level, "Door to " + scene, x, y, scene, arrival, new Vector2(1.4f, 2f));
        level.Picture(obj, Sheet, "door", GameLayers.Sorting.BehindTiles);
        var door = obj.AddComponent<SceneDoor>();
        door.prompt = Prompt(level.Builder, obj.Transform, DoorPrompt, 2.5f);
    }

    static void Exit(LevelContext level, int x, int y, LegendEntry e)
    {
        var b = level.Builder;
        var (arrival, scene) = WorldLevels.SplitWay(e.Args);
        var obj = Portal(level, "Way to " + scene, x, y, scene, arrival, new Vector2(1f, 4f));
        // the sign stands a step inside the level and points out of it
        bool left = x < level.Map.Width / 2;
        float inward = left ? 1.2f : -1.2f;
        var sign = b.Create("Sign", obj.Transform);
        sign.Transform.LocalPosition = new Vector3(inward, 0f, 0f);
        if (left) sign.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        level.Picture(sign, Sheet, "exit_sign", GameLayers.Sorting.BehindTiles);
        var caption = b.Create("Caption", obj.Transform);
        caption.Transform.LocalPosition = new Vector3(inward, 1.95f, 0f);
        var text = WorldTexts.Add(caption, GameLayers.Sorting.Default, GameLayers.Sorting.Glows);
        text.Text = scene;
        text.FontSize = WorldTexts.LabelSize;
        text.Color = PromptColor;
        obj.AddComponent<SceneDoor>().walkThrough = true;
    }

    /// <summary>The trigger and the teleport with its one destination.</summary>
    static SceneObject Portal(LevelContext level, string name, int x, int y, string scene, string arrival, Vector2 size)
    {
        var obj = level.Stand(name, x, y, GameLayers.Interaction);
        LevelContext.Area(obj, size);
        var teleport = obj.AddComponent<TeleportSystem>();
        teleport.teleportPositions = new[] { Destination(level.Content, scene, arrival) };
        return obj;
    }

    /// <summary>The destination a way leads to; <see cref="Check"/> has found the point at start-up.</summary>
    public static TeleportPosition Destination(ContentLibrary content, string scene, string arrival)
    {
        var feet = WorldLevels.ArrivalFeet(content, scene, arrival);
        return new TeleportPosition
        {
            levelTujuan = scene,
            targetPosition = feet is { } f ? Templates.PlayerShell.AtFeet(f) : default,
            hasTargetPosition = feet != null,
        };
    }

    /// <summary>Floating text above a door or tower, hidden until the player is in range.</summary>
    public static SceneObject Prompt(SceneBuilder b, Transform parent, string caption, float height)
    {
        var prompt = b.Create("Prompt", parent);
        prompt.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var text = WorldTexts.Add(prompt, GameLayers.Sorting.Foreground, GameLayers.Sorting.Glows);
        prompt.AddComponent<Lanternvale.Game.Input.BindingPrompt>().format = caption;
        text.FontSize = WorldTexts.PromptSize;
        text.Color = PromptColor;
        return prompt;
    }
}
