using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Scenes;

/// <summary>The menu scene: a dusk backdrop with the title and a hanging lantern.</summary>
public static class StartMenuScene
{
    public const string Name = "Start Menu";
    public const float PixelsPerUnit = 16f;

    public static void Build(SceneBuilder b, ContentLibrary content)
    {
        var camera = b.Create("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.AssetsPixelsPerUnit = PixelsPerUnit;
        cam.Background = Color.FromBytes(0x1d, 0x1b, 0x3a);

        var sky = Sprite(b, "Sky", content.Sprite("backdrop", "sky"), new Vector3(0, -12, 0), "Background", 0);
        sky.Transform.LocalScale = new Vector3(80 * PixelsPerUnit, 6.5f, 1);

        var rng = new GameRandom(11);
        for (int i = 0; i < 28; i++)
        {
            var star = Sprite(b, "Star", content.Sprite("backdrop", "star"),
                new Vector3(rng.Range(-30f, 30f), rng.Range(2f, 11f), 0), "Background", 1);
            star.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, rng.Range(0.35f, 0.9f));
        }

        var far = Sprite(b, "Far Hills", content.Sprite("backdrop", "hills_far"), new Vector3(0, -11.5f, 0), "Background", 2, tiles: 4);
        far.Transform.LocalScale = new Vector3(2, 2, 1);
        var near = Sprite(b, "Near Hills", content.Sprite("backdrop", "hills_near"), new Vector3(4, -11.5f, 0), "Background", 3, tiles: 4);
        near.Transform.LocalScale = new Vector3(2, 2, 1);

        var lantern = Sprite(b, "Lantern", content.Sprite("backdrop", "lantern"), new Vector3(-7.5f, 11.4f, 0), SortingLayers.Default, 0);
        lantern.Transform.LocalScale = new Vector3(2, 2, 1);

        var title = Sprite(b, "Title", content.Sprite("title", "logo"), new Vector3(0, 4, 0), SortingLayers.Default, 1);
        title.Transform.LocalScale = new Vector3(3, 3, 1);
    }

    static SceneObject Sprite(SceneBuilder b, string name, Sprite sprite, Vector3 position, string layer, int order, int tiles = 1)
    {
        var obj = b.Create(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.Tiling = new Vector2(tiles, 1);
        return obj;
    }
}
