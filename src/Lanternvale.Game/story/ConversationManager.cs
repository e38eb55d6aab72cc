using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Save;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Story;

/// <summary>
/// A trigger area that plays its conversation the first time the player walks into it, once per
/// saved game: the flag under <see cref="keyPref"/> is written when the conversation ends.
/// </summary>
public sealed class ConversationManager : Component
{
    public string keyPref = "";
    bool HasConversation;

    public UiLabel? Dialoguetext, NameText, StoryText, Description;
    public UiImage? image, uiButton, guideUIImage;
    /// <summary>The interface root; it is also the conversation's dialogue box.</summary>
    public SceneObject? ConversationUI;
    public SceneObject? containerTutorial;
    public Conversation? conversation;

    PlayerHub? _talking;

    public bool Started => HasConversation;

    protected override void OnStart() => Load();

    public void Load() => HasConversation = HasKey && Runtime.Prefs.GetFlag(keyPref);

    public void Save()
    {
        if (HasKey) Runtime.Prefs.SetFlag(keyPref, HasConversation);
    }

    bool HasKey => !string.IsNullOrEmpty(keyPref);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(GameLayers.PlayerTag) || !conversation.Exists()) return;
        var c = conversation!;
        c.DialogueText = Dialoguetext;
        c.NameText = NameText;
        c.Description = Description;
        c.image = image;
        c.uiButton = uiButton;
        c.guideUIImage = guideUIImage;
        c.containerTutorial = containerTutorial;
        c.Story = StoryText;
        c.container = ConversationUI;
        if (HasConversation) return;
        // nothing to say: stay quiet, freeze nobody, and keep the trigger for a later file that has words
        if (c.Count == 0) return;
        HasConversation = true;
        if (ConversationUI.Exists()) ConversationUI!.SetActive(true);
        _talking = other.Owner.GetComponent<PlayerHub>() ?? other.Owner.GetComponentInParent<PlayerHub>();
        _talking?.Disable();
        c.StartConversation();
    }

    protected override void OnFrame()
    {
        if (!conversation.Exists()) return;
        if (conversation!.hasEnded)
        {
            Save();
            if (ConversationUI.Exists()) ConversationUI!.SetActive(false);
            _talking = null;
        }
    }
}

/// <summary>A name plate beside a townsperson: their portrait and name.</summary>
public sealed class NPC : Component
{
    public Character? character;
    public UiImage? CharacterSprite;
    public WorldText? Nama;
    /// <summary>The portrait drawn in the world, when the plate has one there instead of an interface image.</summary>
    public Engine.Rendering.SpriteRenderer? worldPortrait;

    protected override void OnFrame()
    {
        if (character == null) return;
        if (CharacterSprite != null) CharacterSprite.Sprite = character.Foto;
        if (worldPortrait != null) worldPortrait.Sprite = character.Foto;
        // a string only when it changes: the setter compares
        if (Nama != null) Nama.Text = character.Nama;
    }
}
