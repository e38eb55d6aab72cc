/*
 * Supplies the story tests with a ready interface, sound, cover and player, plus short factories
 * for characters and sentences. Build must run inside a scene load before Conversation or Wire,
 * because those copy the fields that Build fills. Tests then read the public labels and objects
 * directly, and use Clicks and PlayerFree for the two results that take a little working out.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Story;
using Lanternvale.Game.Tests.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Tests.Story;

/// <summary>A conversation's interface on a canvas, the sound manager with a "UI SFX" click, a transition and a player.</summary>
sealed class StoryRig : IDisposable
{
    public const string Click = "click";
    public readonly TestHost Host;
    public UiLabel DialogueText = null!, NameText = null!, StoryText = null!, Description = null!;
    public UiImage Portrait = null!, Button = null!, Guide = null!;
    public SceneObject Root = null!, Box = null!, GuideBox = null!, StoryPanel = null!;
    public PlayerHub Player = null!;

    /// <summary>
    /// A host passed in is taken over: Dispose ends it just like one created here.
    /// </summary>
    public StoryRig(TestHost? host = null) => Host = host ?? new TestHost();

    /// <summary>
    /// Without a portrait Foto is null, the case in which the conversation has to switch its image
    /// off.
    /// </summary>
    public static Character Person(string name, bool portrait = true) => new()
    {
        Name = name,
        Nama = name,
        Foto = portrait ? new Engine.Rendering.Sprite(name, Engine.Rendering.Texture.WhitePixel, new Engine.Rendering.RectInt(0, 0, 1, 1), Vector2.Zero, 16f) : null,
    };

    /// <summary>
    /// Leaving out the character makes a story sentence, one told without a speaker.
    /// </summary>
    public static Dialogue Line(string text, Character? who = null, string description = "") =>
        new() { textDialogue = text, character = who, Description = description };

    /// <summary>The pieces every scene of these tests has: sound, cover, a player and the interface.</summary>
    public void Build(SceneBuilder b, bool withPlayer = true, Transform? uiParent = null)
    {
        var r = b.Runtime;
        var audio = b.Create("Audio");
        var source = audio.AddComponent<AudioSource>();
        var library = audio.AddComponent<SoundLibrary>();
        // The clip carries the name Click, and Clicks later counts plays by that same name.
        library.soundEffects = [new SoundEffect(SoundNames.Ui, [AudioClip.Tone(Click, 880, 0.02f)])];
        var sounds = audio.AddComponent<SoundManager>();
        sounds.sfxLibrary = library;
        sounds.sfx2DSource = source;
        SceneRig.Transition(r, SceneRig.Cover());
        // When the player is left out, the field stays null until the caller assigns one.
        if (withPlayer) Player = SceneRig.Hub(r, new Vector3(0, 0, 0));

        // Root must exist before the first Child call, which falls back to it as parent.
        Root = r.CreateObject("UI", uiParent);
        Root.AddComponent<Canvas>();
        Box = Child("Box");
        GuideBox = Child("Guide Box");
        StoryPanel = Child("Story Panel");
        DialogueText = Child("Text", Box).AddComponent<UiLabel>();
        NameText = Child("Name", Box).AddComponent<UiLabel>();
        Portrait = Child("Portrait", Box).AddComponent<UiImage>();
        Button = Child("Button", Box).AddComponent<UiImage>();
        Guide = Child("Guide", GuideBox).AddComponent<UiImage>();
        StoryText = Child("Story Text", StoryPanel).AddComponent<UiLabel>();
        Description = Child("Description").AddComponent<UiLabel>();
        // Hidden only once the tree is complete; whoever starts a conversation has to show it.
        Root.SetActive(false);
    }

    SceneObject Child(string name, SceneObject? parent = null)
    {
        var o = Host.Runtime.CreateObject(name, (parent ?? Root).Transform);
        o.AddComponent<UiRect>();
        return o;
    }

    /// <summary>A conversation wired to the interface directly, as a starter would hand it over.</summary>
    public Conversation Conversation(params Dialogue?[] lines)
    {
        // Made outside the interface tree, so hiding Root does not deactivate the conversation.
        var c = Host.Runtime.CreateObject("Conversation").AddComponent<Conversation>();
        c.conversations = lines;
        Wire(c);
        return c;
    }

    /// <summary>
    /// Copies the references as they are now; calling it before Build would hand over nulls.
    /// </summary>
    public void Wire(Conversation c)
    {
        c.DialogueText = DialogueText;
        c.NameText = NameText;
        c.Story = StoryText;
        c.Description = Description;
        c.image = Portrait;
        c.uiButton = Button;
        c.guideUIImage = Guide;
        c.container = Box;
        c.containerTutorial = GuideBox;
    }

    public int Clicks => Host.Audio.CountOf(Click);
    /// <summary>
    /// Both parts must be on, so a player who can move but whose body is not simulated counts as
    /// frozen.
    /// </summary>
    public bool PlayerFree => Player.playerMovement.Enabled && Player.rb.Simulated;

    public void Dispose() => Host.Dispose();
}
