using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The last step of every loader: ask for the scene, or, when there is no such scene, take the
/// cover away again and give the player back control, so nobody is left behind a black screen.
/// </summary>
public static class SceneLoads
{
    /// <summary>Requests the load; false (after recovering) when the scene is not among the game's scenes.</summary>
    public static bool LoadOrRecover(Runtime runtime, string? target, AnimationStateMachine? cover = null)
    {
        if (target != null && runtime.Scenes.Exists(target))
        {
            runtime.Scenes.Load(target);
            return true;
        }
        runtime.Log.Error($"There is no scene named \"{target}\" in the game; staying in \"{runtime.Scenes.ActiveScene.Name}\".");
        Recover(runtime, cover);
        return false;
    }

    /// <summary>Reveals the current scene (when something covered it) and enables the player.</summary>
    public static void Recover(Runtime runtime, AnimationStateMachine? cover = null)
    {
        var transition = runtime.Find<TransitionManager>();
        if (transition != null && transition.IsCovering) transition.TransitionOut();
        if (cover.Exists() && cover != transition?.animator) TransitionManager.PlayOn(runtime, cover!, TransitionManager.OutState);
        runtime.Find<PlayerHub>()?.Enable();
    }
}
