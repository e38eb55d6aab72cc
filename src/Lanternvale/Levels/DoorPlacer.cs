using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Levels;

/// <summary>
/// Doors ("door arrival scene": a wooden door used with the interact key, its prompt floating
/// above it) and exits ("exit arrival scene": a signpost at the level's edge the player walks
/// past). Each carries a teleport whose one destination is the arrival point in the other scene.
/// </summary>
public static class DoorPlacer
{
    public const string Sheet = "village";
    public const string DoorPrompt = "X  Enter";
    public static readonly Color PromptColor = Color.FromBytes(0xff, 0xf3, 0xc4);

    public static List<SceneDoor> Place(SceneBuilder b, ContentLibrary content, LevelMap map)
    {
        var doors = new List<SceneDoor>();
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var e = map.EntryAt(x, y);
                if (e == null || e.Kind is not (TileKind.Door or TileKind.Exit)) continue;
                doors.Add(e.Kind == TileKind.Door ? Door(b, content, map, x, y, e) : Exit(b, content, map, x, y, e));
            }
        return doors;
    }

    static SceneDoor Door(SceneBuilder b, ContentLibrary content, LevelMap map, int x, int y, LegendEntry e)
    {
        var (arrival, scene) = WorldLevels.SplitWay(e.Argument!);
        var obj = Portal(b, content, "Door to " + scene, x, y, scene, arrival, new Vector2(1.4f, 2f));
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = content.Sprite(Sheet, "door");
        sprite.SortingOrder = -1;
        var door = obj.AddComponent<SceneDoor>();
        door.prompt = Prompt(b, obj.Transform, DoorPrompt, 2.5f);
        return door;
    }

    static SceneDoor Exit(SceneBuilder b, ContentLibrary content, LevelMap map, int x, int y, LegendEntry e)
    {
        var (arrival, scene) = WorldLevels.SplitWay(e.Argument!);
        var obj = Portal(b, content, "Way to " + scene, x, y, scene, arrival, new Vector2(1f, 4f));
        // the sign stands a step inside the level and points out of it
        bool left = x < map.Width / 2;
        var sign = b.Create("Sign", obj.Transform);
        sign.Transform.LocalPosition = new Vector3(left ? 1.2f : -1.2f, 0f, 0f);
        if (left) sign.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.Sprite = content.Sprite(Sheet, "exit_sign");
        sr.SortingOrder = -1;
        var caption = b.Create("Caption", obj.Transform);
        caption.Transform.LocalPosition = new Vector3(left ? 1.2f : -1.2f, 1.95f, 0f);
        var text = caption.AddComponent<WorldText>();
        text.Text = scene;
        text.FontSize = 0.42f;
        text.Color = PromptColor;
        text.SortingOrder = 2;
        var door = obj.AddComponent<SceneDoor>();
        door.walkThrough = true;
        return door;
    }

    /// <summary>The trigger and the teleport with its one destination.</summary>
    static SceneObject Portal(SceneBuilder b, ContentLibrary content, string name, int x, int y, string scene, string arrival, Vector2 size)
    {
        var obj = b.Create(name);
        obj.Layer = GameLayers.Interaction;
        obj.Transform.Position = new Vector3(x + 0.5f, y, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = new Vector2(0f, size.Y * 0.5f);
        var teleport = obj.AddComponent<TeleportSystem>();
        teleport.teleportPositions = new[] { Destination(content, scene, arrival) };
        return obj;
    }

    /// <summary>The destination a way leads to; the world was checked at start-up, so the point is there.</summary>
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
        var text = prompt.AddComponent<WorldText>();
        text.Text = caption;
        text.FontSize = 0.5f;
        text.Color = PromptColor;
        text.SortingLayerName = "Foreground";
        text.SortingOrder = 5;
        return prompt;
    }
}
