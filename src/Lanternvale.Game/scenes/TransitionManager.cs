using Lanternvale.Engine;
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The full-screen cover everything else hides its changes behind. One per running game: it
/// survives scene loads, and a later one (a scene that brings its own) removes itself.
/// </summary>
public sealed class TransitionManager : Component
{
    public const string EnterState = "Transition Enter";
    public const string OutState = "Transition Out";
    public const string StoryState = "Transition Story";

    /// <summary>The surviving transition manager of the running game; set by the first one created.</summary>
    public static TransitionManager? instance { get => PerRuntime.Get<TransitionManager>(); set => PerRuntime.Set(value); }

    /// <summary>Holds the three transition states.</summary>
    public AnimationStateMachine? animator;

    /// <summary>True from a cover request until the next reveal request.</summary>
    public bool IsCovering { get; private set; }

    protected override void OnCreate() => Runtime.ClaimSurvivor(this);

    /// <summary>
    /// Plays a transition state on a loader's machine; when that machine is this manager's, the
    /// covering flag follows.
    /// </summary>
    public static void PlayOn(Runtime runtime, AnimationStateMachine anim, string state)
    {
        anim.Play(state);
        var manager = runtime.Find<TransitionManager>();
        if (manager != null && manager.animator == anim) manager.IsCovering = state == EnterState;
    }

    public void TransitionEnter()
    {
        IsCovering = true;
        animator?.Play(EnterState);
    }

    public void TransitionOut()
    {
        IsCovering = false;
        animator?.Play(OutState);
    }

    public void TransitionStory()
    {
        IsCovering = false;
        animator?.Play(StoryState);
    }
}
