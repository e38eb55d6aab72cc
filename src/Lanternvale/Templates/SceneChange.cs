using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The transition manager and the level manager with the cover they play: a flat image over the
/// whole window, above every other interface. Every scene places one; the first survives and the
/// copies that later scenes bring remove themselves.
/// </summary>
public static class SceneChange
{
    public const string ObjectName = "Transition";
    public const string ControllerName = "Transition";
    public const int CoverSortOrder = 1000;
    public static readonly Color CoverColor = Color.FromBytes(0x0d, 0x0b, 0x1a);

    public static Template Create(AnimationController? controller) => new(ObjectName, r => Build(r, controller));

    static SceneObject Build(Runtime r, AnimationController? controller)
    {
        var root = r.CreateObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CoverSortOrder;
        canvas.ReferenceResolution = new Vector2(640, 360);
        canvas.MatchWidthOrHeight = 1f;

        var coverObject = r.CreateObject("Cover", root.Transform);
        coverObject.AddComponent<UiRect>().Stretch();
        var image = coverObject.AddComponent<UiImage>();
        image.Color = CoverColor;
        image.ReceivesPointer = false;

        var cover = root.AddComponent<ScreenCover>();
        cover.cover = image;
        var anim = root.AddComponent<AnimationStateMachine>();
        anim.Controller = controller;

        root.AddComponent<TransitionManager>().animator = anim;
        root.AddComponent<LevelManager>().anim = anim;
        return root;
    }
}
