using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Story;

/// <summary>
/// A place where a later prologue part is told: walking in starts the story manager's conversation
/// when that part is the one it plays next and has not been shown in this save.
/// </summary>
public sealed class PrologueTrigger : Component
{
    /// <summary>The prologue part told here, 2 to 5.</summary>
    public int part = 2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(GameLayers.PlayerTag)) return;
        var story = Runtime.Find<StoryManager>();
        if (story == null || story.CurrentConversationIndex != part - 1) return;
        if (Runtime.Prefs.GetFlag(PrefKeys.Prologue(part))) return;
        story.StartConversation();
    }
}
