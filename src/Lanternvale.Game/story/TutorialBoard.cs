using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Story;

/// <summary>A board in the world whose tutorial pages are shown while the player stands at it.</summary>
public sealed class TutorialBoard : Component
{
    /// <summary>The interface that holds the tutorial's pages and its two leafing controls.</summary>
    public SceneObject? panel;

    // The player touches with more than one collider; the panel goes when the last one leaves.
    int _inside;

    protected override void OnStart()
    {
        if (panel.Exists()) panel!.SetActive(_inside > 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(GameLayers.PlayerTag)) return;
        if (_inside++ == 0 && panel.Exists()) panel!.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Owner.CompareTag(GameLayers.PlayerTag) || _inside == 0) return;
        if (--_inside == 0 && panel.Exists()) panel!.SetActive(false);
    }
}
