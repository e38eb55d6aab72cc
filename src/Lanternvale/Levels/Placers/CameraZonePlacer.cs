using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Levels;

/// <summary>
/// The "camera-zone x0 x1" header lines: regions of whole columns, the full height the camera may
/// show, each bounding the camera while the player is inside it. Neighbouring zones should overlap, so
/// the view is never unbounded on the way from one to the next. A zone is two boxes: the area the
/// player walks into (the trigger, those columns) and, first on the object so it is the shape the
/// confiners take, its outline, reaching <see cref="OutlineReach"/> past the area on both sides (within
/// the map): a player who has just stepped into the area stands well inside the view it allows.
/// </summary>
public sealed class CameraZonePlacer : ILevelPlacer
{
    public const string Keyword = "camera-zone";

    /// <summary>
    /// Columns the outline reaches past the area: more than the player's width and the view's margin
    /// (<see cref="ViewFrame.Margin"/>), so a zone that takes over never puts the player at the edge.
    /// </summary>
    public const int OutlineReach = 3;

    public IReadOnlyList<LegendKind> Kinds { get; } = Array.Empty<LegendKind>();

    public IReadOnlyList<string> HeaderWords { get; } = [Keyword];

    public void Check(LevelCheck world)
    {
        foreach (var map in world.Maps)
            foreach (var d in map.Directives)
                if (d.Keyword == Keyword) Parse(map, d);
    }

    /// <summary>The zone's first and last column; a malformed line is a content error naming it.</summary>
    public static (int X0, int X1) Parse(LevelMap map, LevelDirective d)
    {
        if (d.Words.Length != 2
            || !int.TryParse(d.Words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x0)
            || !int.TryParse(d.Words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x1))
            throw new ContentException(map.File, d.Where, "a camera zone is 'camera-zone <first column> <last column>'.");
        if (x0 < 0 || x1 >= map.Width || x1 <= x0)
            throw new ContentException(map.File, d.Where, $"the zone's columns must lie in 0..{map.Width - 1}, the first before the last.");
        return (x0, x1);
    }

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var map = level.Map;
        SceneObject? holder = null;
        int count = 0;
        foreach (var d in map.Directives)
        {
            if (d.Keyword != Keyword) continue;
            var (x0, x1) = Parse(map, d);
            holder ??= b.Create("Camera Zones");
            var zone = b.Create($"Camera Zone {++count}", holder.Transform);
            zone.Layer = GameLayers.CameraZone;
            var (bottom, top) = CameraPlacer.ViewRange(map);
            // the outline only gives its shape: switched off, it meets nothing
            var outline = Box(zone, Math.Max(0, x0 - OutlineReach), Math.Min(map.Width, x1 + 1 + OutlineReach), bottom, top);
            outline.Enabled = false;
            Box(zone, x0, x1 + 1, bottom, top);
            zone.AddComponent<ConfinerCollider>();
        }
    }

    static BoxCollider Box(SceneObject zone, float x0, float x1, float bottom, float top)
    {
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(x1 - x0, top - bottom);
        box.Offset = new Vector2((x0 + x1) * 0.5f, (bottom + top) * 0.5f);
        return box;
    }
}
