using System.Collections;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using PlayerHub = Lanternvale.Game.Players.Player;
using Destination = Lanternvale.Game.Scenes.TeleportPosition;

namespace Lanternvale.Game.Scenes;

/// <summary>One destination of a tower: the scene, the picture of the tower there, and where the player arrives.</summary>
public sealed class TeleportPosition
{
    public string levelTujuan = "";
    public Sprite? spriteTower;
    /// <summary>Where the player (and a surviving follow camera) is put before the scene loads.</summary>
    public Vector3 targetPosition;
    /// <summary>False for a destination authored without an arrival point: the player arrives at the scene's spawn.</summary>
    public bool hasTargetPosition = true;

    /// <summary>A short name for the selector's caption; the scene name when not set.</summary>
    public string? caption;
}

/// <summary>
/// Moves the player within a scene or to another one: a jump to <see cref="teleport"/> behind the
/// cover, a change to a named scene, or a change to one of the destinations with the player placed
/// at its arrival point before the load. Also the selection the tower's selector cycles through.
/// </summary>
public sealed class TeleportSystem : Component
{
    const string PlayerTag = GameLayers.PlayerTag;

    static readonly Wait JumpCover = Wait.Seconds(0.5f);
    static readonly Wait JumpHold = Wait.Seconds(1f);
    static readonly Wait DestinationWait = Wait.Seconds(0.7f);

    public Destination[] teleportPositions = Array.Empty<Destination>();
    public Transform? teleport;
    public UiImage? image;
    public AnimationStateMachine? anim;
    int currentIndex;
    // No operation changes it: the destination of TeleportScene is always the first.
    readonly int levelTujuanIndex = 0;
    public Found<TransitionManager> transitionManager;

    /// <summary>The selected destination, for the selector's caption and its travel control.</summary>
    public int CurrentIndex => currentIndex;

    public Destination? Selected =>
        currentIndex >= 0 && currentIndex < teleportPositions.Length ? teleportPositions[currentIndex] : null;

    protected override void OnFrame()
    {
        if (image == null || image.IsDestroyed) return;
        var selected = Selected;
        if (selected != null && image.Sprite != selected.spriteTower) image.Sprite = selected.spriteTower;
    }

    // ---- selection -----------------------------------------------------------------------------

    public void NextLevel()
    {
        currentIndex++;
        if (currentIndex >= teleportPositions.Length) currentIndex = 0;
    }

    public void PreviousLevel()
    {
        currentIndex--;
        if (currentIndex < 0) currentIndex = Math.Max(0, teleportPositions.Length - 1);
    }

    // ---- in-scene jump -------------------------------------------------------------------------

    public void TeleportPosition() => StartRoutine(Transition());

    IEnumerator Transition()
    {
        var player = FindWithTag(PlayerTag);
        transitionManager.Get(Runtime)?.TransitionEnter();
        yield return JumpCover;
        if (player.Exists() && teleport != null && !teleport.Owner.IsDestroyed) player!.Transform.Position = teleport.Position;
        yield return JumpHold;
        transitionManager.Get(Runtime)?.TransitionOut();
    }

    // ---- named scene ---------------------------------------------------------------------------

    public void LoadScene(string targetLevel)
    {
        if (!anim.Exists())
        {
            SceneLoads.LoadOrRecover(Runtime, targetLevel);
            return;
        }
        transitionManager.Get(Runtime)?.TransitionEnter();
        StartRoutine(LoadSceneAfterAnimation(targetLevel, 1f));
    }

    public IEnumerator LoadSceneAfterAnimation(string targetLevel, float delay)
    {
        yield return Wait.Seconds(delay);
        SceneLoads.LoadOrRecover(Runtime, targetLevel);
    }

    // ---- destinations --------------------------------------------------------------------------

    public void TeleportScene() => LoadSceneByIndex(levelTujuanIndex);

    public void LoadSceneByIndex(int index)
    {
        if (index < 0 || index >= teleportPositions.Length)
        {
            // The tower covered the screen before asking: take the cover away again rather than
            // leave the player in the dark.
            if (transitionManager.Get(Runtime) is { IsCovering: true })
            {
                Log.Warning($"Teleport on '{Owner.Name}': there is no destination {index} (it has {teleportPositions.Length}).");
                SceneLoads.Recover(Runtime);
            }
            return;
        }
        StartRoutine(LoadSceneByIndexAfterAnimation(index));
    }

    public IEnumerator LoadSceneByIndexAfterAnimation(int index)
    {
        var hub = Runtime.Find<PlayerHub>();
        var camera = Runtime.Find<FollowCamera>();
        yield return DestinationWait;
        var destination = teleportPositions[index];
        if (!Runtime.Scenes.Exists(destination.levelTujuan))
        {
            // Nothing is moved for a scene that cannot be loaded.
            SceneLoads.LoadOrRecover(Runtime, destination.levelTujuan);
            yield break;
        }
        if (destination.hasTargetPosition)
        {
            if (camera.Exists()) camera!.Position = new Vector2(destination.targetPosition.X, destination.targetPosition.Y);
            if (hub.Exists()) hub!.Transform.Position = destination.targetPosition;
            PlayerContainer.MarkPlaced(Runtime);
        }
        SceneLoads.LoadOrRecover(Runtime, destination.levelTujuan);
    }

    /// <summary>Sends the player home through the level manager.</summary>
    public void LoadSceneInStart() => Runtime.Find<LevelManager>()?.LoadScene(SceneNames.House);
}
