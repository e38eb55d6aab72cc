using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Story;

/// <summary>
/// The prologue: up to five conversations played in order, the first started when the player first
/// arrives in a game scene of a new save, each marked as shown in the store when it ends. One per
/// running game; it survives scene loads.
/// </summary>
public sealed class StoryManager : Component
{

    public static StoryManager? instance { get => PerRuntime.Get<StoryManager>(); set => PerRuntime.Set(value); }

    public bool prolog1, prolog2, prolog3, prolog4, prolog5;

    public SceneObject? ConversationUI;
    public UiLabel? DialogueText, NameText, StoryText, Description;
    public UiImage? image, uiButton, guideUIImage;
    public SceneObject? Container, containerTutorial;
    public Conversation?[] conversations = Array.Empty<Conversation?>();

    int currentConversationIndex;
    public string currentScene = "";
    public PlayerHub? player;

    bool _duplicate;
    bool _subscribed;

    public int CurrentConversationIndex => currentConversationIndex;

    protected override void OnCreate() => _duplicate = !Runtime.ClaimSurvivor(this);

    protected override void OnEnable()
    {
        if (_duplicate || _subscribed) return;
        Runtime.Scenes.Loaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        Runtime.Scenes.Loaded -= OnSceneLoaded;
        _subscribed = false;
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        currentScene = Runtime.Scenes.ActiveScene.Name;
        LoadPrologStatus();
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        player = Runtime.Find<PlayerHub>();
        currentScene = Runtime.Scenes.ActiveScene.Name;
        if (currentScene != SceneNames.StartMenu && !prolog1 && !Runtime.Prefs.HasKey(PrefKeys.Prologue(1))) StartConversation();
    }

    /// <summary>Plays the prologue part the index points at, unless its interface is already showing.</summary>
    public void StartConversation()
    {
        var conversation = Current;
        if (conversation == null) return;
        if (ConversationUI.Exists() && !ConversationUI!.ActiveSelf)
        {
            ConversationUI.SetActive(true);
            conversation.DialogueText = DialogueText;
            conversation.NameText = NameText;
            conversation.Description = Description;
            conversation.image = image;
            conversation.uiButton = uiButton;
            conversation.guideUIImage = guideUIImage;
            conversation.containerTutorial = containerTutorial;
            conversation.Story = StoryText;
            conversation.container = Container;
            conversation.StartConversation();
            // a part with no sentences would otherwise leave the interface up with nothing to press
            if (conversation.Count == 0) ConversationUI.SetActive(false);
        }
        if (player.Exists() && conversation.Count > 0) player!.Disable();
    }

    /// <summary>The continue control of the prologue's interface.</summary>
    public void NextSentence() => Current?.NextSentence();

    protected override void OnFrame()
    {
        var conversation = Current;
        if (conversation != null && conversation.hasEnded) HandlePrologCompletion();
        else if (conversation != null && ConversationUI.Exists() && ConversationUI!.ActiveSelf && player.Exists() && player!.playerMovement.Enabled)
            // whoever enabled the player after the start (the shell's hand-back on the same load) is overruled:
            // nobody walks off while the prologue is on the screen
            player.Disable();
    }

    public void HandlePrologCompletion()
    {
        switch (currentConversationIndex)
        {
            case 0: prolog1 = true; break;
            case 1: prolog2 = true; break;
            case 2: prolog3 = true; break;
            case 3: prolog4 = true; break;
            case 4: prolog5 = true; break;
        }
        if (currentConversationIndex < PrefKeys.ProloguePartCount)
            Runtime.Prefs.SetFlag(PrefKeys.Prologue(currentConversationIndex + 1), true);
        if (ConversationUI.Exists()) ConversationUI!.SetActive(false);
        if (currentConversationIndex < conversations.Length - 1) currentConversationIndex++;
    }

    public void LoadPrologStatus()
    {
        var prefs = Runtime.Prefs;
        prolog1 = prefs.GetFlag(PrefKeys.Prologue(1));
        prolog2 = prefs.GetFlag(PrefKeys.Prologue(2));
        prolog3 = prefs.GetFlag(PrefKeys.Prologue(3));
        prolog4 = prefs.GetFlag(PrefKeys.Prologue(4));
        prolog5 = prefs.GetFlag(PrefKeys.Prologue(5));
    }

    Conversation? Current =>
        (uint)currentConversationIndex < (uint)conversations.Length && conversations[currentConversationIndex].Exists()
            ? conversations[currentConversationIndex] : null;
}
