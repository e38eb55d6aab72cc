using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// Changes scene behind the cover: covers, waits as many seconds as the state that was playing has
/// clips, then loads. Reveals the first scene and every scene that loads after it. One per running
/// game; it survives loads.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Where "Transition Enter" and "Transition Out" are played; may be left empty.</summary>
    public AnimationStateMachine? anim;

    /// <summary>The surviving level manager of the running game; set by the first one created.</summary>
    public static LevelManager? Instance { get => PerRuntime.Get<LevelManager>(); set => PerRuntime.Set(value); }

    bool _duplicate;

    protected override void OnCreate() => _duplicate = !Runtime.ClaimSurvivor(this);

    protected override void OnEnable()
    {
        if (!_duplicate) Runtime.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Runtime.Scenes.Loaded -= OnSceneLoaded;

    protected override void OnStart()
    {
        if (!_duplicate && anim.Exists()) TransitionManager.PlayOn(Runtime, anim!, TransitionManager.OutState);
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (anim.Exists()) TransitionManager.PlayOn(Runtime, anim!, TransitionManager.OutState);
    }

    public void LoadScene(string targetLevel) => CoverThenLoad(this, anim, targetLevel);

    public IEnumerator LoadSceneAfterAnimation(string targetLevel, float delay) => LoadAfter(Runtime, anim, targetLevel, delay);

    /// <summary>The cover, the wait by clip count and the load, shared with <see cref="SettingManager"/>.</summary>
    internal static void CoverThenLoad(Component owner, AnimationStateMachine? anim, string targetLevel)
    {
        if (!anim.Exists())
        {
            SceneLoads.LoadOrRecover(owner.Runtime, targetLevel);
            return;
        }
        TransitionManager.PlayOn(owner.Runtime, anim!, TransitionManager.EnterState);
        // The request above is applied on the machine's next update: these are the clips of the
        // state that was playing, and their number is the wait in seconds.
        float delay = anim!.GetCurrentClips(0).Count;
        owner.StartRoutine(LoadAfter(owner.Runtime, anim, targetLevel, delay));
    }

    static IEnumerator LoadAfter(Runtime runtime, AnimationStateMachine? anim, string targetLevel, float delay)
    {
        yield return Wait.Seconds(delay);
        SceneLoads.LoadOrRecover(runtime, targetLevel, anim);
    }
}
