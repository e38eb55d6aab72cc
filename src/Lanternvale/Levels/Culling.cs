using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Render;

namespace Lanternvale.Levels;

/// <summary>
/// Makes a level's far objects cullable: every prop is a map piece with a box around its pictures
/// (its glow included); crates, pickups and anything else that stands on the ground register once a
/// short ray finds the ground under them.
/// </summary>
public static class Culling
{
    /// <summary>The ray from a standing object's position down to the ground it stands on.</summary>
    public const float GroundRay = 1f;

    public static LayerMask GroundLayers => LayerMask.Of(GameLayers.Ground, GameLayers.Pushable, GameLayers.Ceiling);

    /// <summary>The camera's culling system, with the default update rate.</summary>
    public static OclusionCullingSystem AddSystem(SceneObject camera) => camera.AddComponent<OclusionCullingSystem>();

    /// <summary>Adds the culling check to every prop, crate and other standing thing (pickups) of a built level.</summary>
    public static void Apply(BuiltLevel level)
    {
        foreach (var prop in level.Props) MakeCullable(prop, isMap: true);
        foreach (var crate in level.Crates) MakeCullable(crate, isMap: false);
        foreach (var thing in level.Context.Standing) MakeCullable(thing, isMap: false);
    }

    /// <summary>A culling check whose box covers the object's sprites and those of its children.</summary>
    public static CheckOclusion MakeCullable(SceneObject obj, bool isMap)
    {
        var check = obj.AddComponent<CheckOclusion>();
        check.isMap = isMap;
        check.detections = GroundRay;
        check.layerMask = GroundLayers;
        var (min, max) = SpriteBounds(obj);
        var p = obj.Transform.Position2D;
        var s = obj.Transform.LocalScale;
        var scale = new Vector2(MathF.Max(MathF.Abs(s.X), 1e-4f), MathF.Max(MathF.Abs(s.Y), 1e-4f));
        check.size = (max - min) * 0.5f / scale;
        check.offset = (min + max) * 0.5f - p;
        return check;
    }

    /// <summary>World corners around every sprite in the object's tree; a half-unit square at its position when it draws nothing.</summary>
    public static (Vector2 Min, Vector2 Max) SpriteBounds(SceneObject obj)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Grow(obj, ref min, ref max);
        if (min.X > max.X)
        {
            var p = obj.Transform.Position2D;
            return (p - new Vector2(0.5f), p + new Vector2(0.5f));
        }
        return (min, max);
    }

    static void Grow(SceneObject obj, ref Vector2 min, ref Vector2 max)
    {
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr?.Sprite is { } sprite)
        {
            var t = obj.Transform;
            var scale = t.LossyScale;
            var size = new Vector2(sprite.WorldSize.X * MathF.Max(1f, sr.Tiling.X) * MathF.Abs(scale.X),
                sprite.WorldSize.Y * MathF.Max(1f, sr.Tiling.Y) * MathF.Abs(scale.Y));
            var lowerLeft = t.Position2D - sprite.Pivot * size;
            min = Vector2.Min(min, lowerLeft);
            max = Vector2.Max(max, lowerLeft + size);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) Grow(obj.Transform.GetChild(i).Owner, ref min, ref max);
    }
}
