using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// The light of the day on an outdoor backdrop (one with a layer named "Sky"): a wash over the sky
/// and a tint on every layer, per phase of the clock. The pictures stay; only the light changes.
/// </summary>
public static class DaylightBackdrop
{
    public const string SkyLayer = "Sky";
    public const string SkySheet = "forest_bg", SkyFrame = "sky";
    /// <summary>Between the sky (order 0) and the mountains.</summary>
    public const int WashOrder = 1;

    // morning, day, evening, night
    static readonly Color[] Washes =
    {
        Color.FromBytes(0xff, 0xc8, 0x8a, 0x60),
        Color.FromBytes(0x8c, 0xc8, 0xf0, 0xa8),
        Color.FromBytes(0xff, 0x90, 0x60, 0x00),
        Color.FromBytes(0x06, 0x08, 0x1c, 0x9c),
    };
    static readonly Color[] Tints =
    {
        Color.FromBytes(0xf4, 0xe4, 0xe0),
        Color.FromBytes(0xff, 0xff, 0xff),
        Color.FromBytes(0xf8, 0xe8, 0xe8),
        Color.FromBytes(0x70, 0x78, 0xa8),
    };

    /// <summary>Adds the light to a backdrop whose layers have been placed; a backdrop without a sky is left as it is.</summary>
    public static void Apply(SceneBuilder b, SceneObject backdrop)
    {
        SceneObject? skyLayer = null;
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < backdrop.Transform.ChildCount; i++)
        {
            var layer = backdrop.Transform.GetChild(i).Owner;
            if (layer.Name == SkyLayer) skyLayer = layer;
            if (layer.GetComponent<SpriteRenderer>() is { } sr) renderers.Add(sr);
        }
        if (skyLayer == null) return;
        var sky = skyLayer.GetComponent<SpriteRenderer>()!;

        var wash = b.Create("Daylight", skyLayer.Transform);
        float height = sky.Sprite?.WorldSize.Y ?? 1f;
        wash.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        wash.Transform.LocalScale = new Vector3((sky.Sprite?.WorldSize.X ?? 1f) * sky.Tiling.X, height, 1f);
        var washSprite = wash.AddComponent<SpriteRenderer>();
        washSprite.Sprite = Sprite.Square;
        washSprite.SortingLayerName = sky.SortingLayerName;
        washSprite.SortingOrder = WashOrder;
        washSprite.Color = Washes[3];

        var light = backdrop.AddComponent<SkyLight>();
        light.sky = sky;
        light.wash = washSprite;
        light.layers = renderers.ToArray();
        light.washColors = Washes;
        light.layerTints = Tints;
    }
}
