using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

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

        var sky = Sprite(b, "Sky", content.Sprite("backdrop", "sky"), new Vector3(0, -12, 0), GameLayers.Sorting.Background, 0);
        sky.Transform.LocalScale = new Vector3(80 * PixelsPerUnit, 6.5f, 1);

        var rng = new GameRandom(11);
        for (int i = 0; i < 28; i++)
        {
            var star = Sprite(b, "Star", content.Sprite("backdrop", "star"),
                new Vector3(rng.Range(-30f, 30f), rng.Range(2f, 11f), 0), GameLayers.Sorting.Background, 1);
            star.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, rng.Range(0.35f, 0.9f));
        }

        var far = Sprite(b, "Far Hills", content.Sprite("backdrop", "hills_far"), new Vector3(0, -11.5f, 0), GameLayers.Sorting.Background, 2, tiles: 4);
        far.Transform.LocalScale = new Vector3(2, 2, 1);
        var near = Sprite(b, "Near Hills", content.Sprite("backdrop", "hills_near"), new Vector3(4, -11.5f, 0), GameLayers.Sorting.Background, 3, tiles: 4);
        near.Transform.LocalScale = new Vector3(2, 2, 1);

        var lantern = Sprite(b, "Lantern", content.Sprite("backdrop", "lantern"), new Vector3(-7.5f, 11.4f, 0), GameLayers.Sorting.Default, 0);
        lantern.Transform.LocalScale = new Vector3(2, 2, 1);

        var title = Sprite(b, "Title", content.Sprite("title", "logo"), new Vector3(0, 4, 0), GameLayers.Sorting.Default, 1);
        title.Transform.LocalScale = new Vector3(3, 3, 1);

        BuildMenu(b);
    }

    public const string ForestButton = "Enter the Forest";
    public const string CampButton = "Rest at the Camp";

    /// <summary>Two buttons under the title: keyboard, gamepad, mouse or touch pick a scene.</summary>
    static void BuildMenu(SceneBuilder b)
    {
        var canvasObj = b.Create("Menu");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithSmallerSide;
        var forest = Button(b, canvasObj.Transform, ForestButton, 0, () => b.Runtime.Scenes.Load(Levels.ForestScene.Name));
        Button(b, canvasObj.Transform, CampButton, 1, () => b.Runtime.Scenes.Load(Levels.ForestCampScene.Name));
        forest.Select();
    }

    static UiButton Button(SceneBuilder b, Transform canvas, string caption, int row, Action clicked)
    {
        var obj = b.Create(caption, canvas);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30 - row * 34), new Vector2(150, 26));
        var back = obj.AddComponent<UiImage>();
        back.Color = Color.White;   // the state colours below are the whole look
        var button = obj.AddComponent<UiButton>();
        button.Colors = new ColorStates(
            Normal: Color.FromBytes(0x2a, 0x1b, 0x3d, 0xe6),
            Highlighted: Color.FromBytes(0x4a, 0x35, 0x60, 0xf0),
            Pressed: Color.FromBytes(0xe0, 0x8a, 0x2c),
            Selected: Color.FromBytes(0xb8, 0x5c, 0x28, 0xf0),
            Disabled: Color.FromBytes(0x40, 0x40, 0x40, 0xc0));
        button.Clicked += clicked;

        var label = b.Create("Caption", obj.Transform);
        label.AddComponent<UiRect>().Stretch();
        var text = label.AddComponent<UiLabel>();
        text.Text = caption;
        text.FontSize = 14;
        text.Alignment = TextAlign.Center;
        text.Color = Color.FromBytes(0xff, 0xf3, 0xc4);
        text.ReceivesPointer = false;
        return button;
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
