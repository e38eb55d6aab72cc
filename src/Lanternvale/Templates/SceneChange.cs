using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// What every scene places for its changes, as two objects that each survive loads on their own:
/// the transition manager with the cover it plays (a flat image over the whole window, above every
/// other interface), and the level manager, which loads behind that same cover. The first of each
/// survives; the copies that later scenes bring remove themselves.
/// </summary>
public sealed class SceneChange
{
    public const string ObjectName = "Transition";
    public const string LevelManagerName = "Level Manager";
    public const string ControllerName = "Transition";
    public const int CoverSortOrder = 1000;
    public static readonly Color CoverColor = Color.FromBytes(0x0d, 0x0b, 0x1a);

    SceneChange(AnimationController? controller) =>
        Transition = new Template(ObjectName, r => BuildTransition(r, controller));

    public static SceneChange Create(AnimationController? controller) => new(controller);

    /// <summary>The transition manager's object with the cover and the machine that plays it.</summary>
    public Template Transition { get; }

    /// <summary>Places the transition and, on an object of its own, the level manager playing the same machine.</summary>
    public void Place(SceneBuilder b)
    {
        var transition = b.Instantiate(Transition, Vector3.Zero);
        var levelManager = b.Create(LevelManagerName);
        levelManager.AddComponent<LevelManager>().anim = transition.GetComponent<AnimationStateMachine>();
    }

    static SceneObject BuildTransition(Runtime r, AnimationController? controller)
    {
        var root = r.CreateObject(ObjectName);
        MenuKit.AddCanvas(root, CoverSortOrder);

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
        return root;
    }
}
