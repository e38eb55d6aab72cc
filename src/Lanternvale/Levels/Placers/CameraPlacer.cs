using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Render;

namespace Lanternvale.Levels;

/// <summary>
/// The bounds of the map for the confiner and the main camera following the player, already on the
/// spawn and inside the bounds before the player arrives, with the parallax camera and the culling system.
/// </summary>
public sealed class CameraPlacer : ILevelPlacer
{
    public const float PixelsPerUnit = 16f;

    /// <summary>
    /// Where the view is aimed, above the player's centre: the feet stand about a third of the way up
    /// the picture, so the ground under them shows above the hotbar and less empty sky above.
    /// </summary>
    public const float AimAbovePlayer = 2.7f;

    /// <summary>The rows the camera may show below and above the map: the ground carried on past it.</summary>
    public static (float Bottom, float Top) ViewRange(LevelMap map) => (-TerrainPlacer.FillBelow, map.Height + TerrainPlacer.FillAbove);
    static readonly Color Night = Color.FromBytes(0x1d, 0x1b, 0x3a);

    public IReadOnlyList<LegendKind> Kinds { get; } = Array.Empty<LegendKind>();

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var map = level.Map;
        var boundsObject = b.Create("Camera Bounds");
        boundsObject.Layer = GameLayers.CameraBounds;
        var bounds = boundsObject.AddComponent<BoxCollider>();
        bounds.IsTrigger = true;
        var (bottom, top) = ViewRange(map);
        bounds.Size = new Vector2(map.Width, top - bottom);
        bounds.Offset = new Vector2(map.Width * 0.5f, (bottom + top) * 0.5f);

        var cameraObject = b.Create("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.AssetsPixelsPerUnit = PixelsPerUnit;
        camera.Background = Night;
        var confiner = cameraObject.AddComponent<CameraConfiner>();
        confiner.BoundingShape = bounds;
        // the zones take the shape over and give it back; the view stays on the level between them
        confiner.Limit = bounds;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.TargetTag = GameLayers.PlayerTag;
        follow.Offset = new Vector2(0f, AimAbovePlayer);
        var spawn = level.PlayerSpawn?.Transform.Position2D ?? Vector2.Zero;
        cameraObject.Transform.Position = new Vector3(spawn + follow.Offset, -10f);
        var start = CameraConfiner.Clamp(cameraObject.Transform.Position2D + new Vector2(follow.LookAhead, 0f), camera.ViewSize,
            new Vector2(0f, bottom), new Vector2(map.Width, top));
        follow.Position = start;
        // after the follow camera, so the backdrop's layers move in the frame the camera does
        cameraObject.AddComponent<ParallaxCamera>();
        Culling.AddSystem(cameraObject);

        level.CameraObject = cameraObject;
        level.Camera = camera;
        level.Follow = follow;
        level.Confiner = confiner;
        level.CameraBounds = bounds;
    }
}
