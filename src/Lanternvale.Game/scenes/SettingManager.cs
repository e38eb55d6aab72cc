using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Scenes;

/// <summary>A loader placed in a scene for its interface controls; it uses the transition manager's cover.</summary>
public sealed class SettingManager : Component
{
    /// <summary>Authored; the scene name comes from the control that calls <see cref="LoadScene"/>.</summary>
    public string sceneName = "";

    TransitionManager? transitionManager;

    public AnimationStateMachine? anim;

    protected override void OnStart()
    {
        transitionManager = Runtime.Find<TransitionManager>();
        if (transitionManager == null) return;
        anim = transitionManager.animator;
        transitionManager.TransitionOut();
    }

    public void LoadScene(string targetLevel) => LevelManager.CoverThenLoad(this, anim, targetLevel);

    public IEnumerator LoadSceneAfterAnimation(string targetLevel, float delay)
    {
        yield return Wait.Seconds(delay);
        SceneLoads.LoadOrRecover(Runtime, targetLevel, anim);
    }
}

/// <summary>The shape of a transition component that plays its animations as routines.</summary>
public abstract class SceneTransition : Component
{
    public abstract IEnumerator AnimateTransitionIn();
    public abstract IEnumerator AnimateTransitionOut();
}
