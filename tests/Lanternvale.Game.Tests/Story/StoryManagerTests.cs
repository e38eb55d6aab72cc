/*
 * Tests the two ways a conversation gets started: by StoryManager, which tells the prologue parts,
 * and by ConversationManager, which reacts to the player walking into a trigger area. Both show
 * the interface, freeze the player, and record the end in the preferences so that the same
 * conversation is not told again. The Game helper starts in the menu scene and moves on with
 * Enter, while Trigger builds a single scene with a townsperson. Stored keys must be set through
 * the save callback, which runs before the scene is loaded.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Game.Tests.Scenes;
using Xunit;

namespace Lanternvale.Game.Tests.Story;

public sealed class StoryManagerTests
{
    /// <summary>
    /// Keeps one StoryRig and one StoryManager through several scene loads. The menu scene has no
    /// player, so Rig.Player is usable only after the first Enter.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly StoryRig Rig = new();
        public StoryManager Story = null!;
        public readonly List<Conversation> Parts = new();

        /// <summary>The menu scene with the story manager and <paramref name="parts"/> one-sentence parts.</summary>
        public Game(int parts = 1, Action<Engine.Prefs.PreferenceStore>? save = null)
        {
            // Written before the load, so the manager finds these values from its first frame on,
            // as with an existing save.
            save?.Invoke(Rig.Host.Prefs);
            Rig.Host.LoadScene(SceneNames.StartMenu, b =>
            {
                var root = b.Create("Story");
                // The interface and the parts sit under the manager's own object, because the
                // tests go on using them after Enter has loaded another scene.
                Rig.Build(b, withPlayer: false, uiParent: root.Transform);
                Story = root.AddComponent<StoryManager>();
                for (int i = 0; i < parts; i++)
                {
                    var c = b.Create("Part " + (i + 1), root.Transform).AddComponent<Conversation>();
                    c.conversations = [StoryRig.Line("Part " + (i + 1) + ".")];
                    Parts.Add(c);
                }
                // The order here gives the part numbers: index 0 is part 1, whose end is stored
                // under Prologue(1).
                Story.conversations = Parts.ToArray();
                Story.ConversationUI = Rig.Root;
                Story.DialogueText = Rig.DialogueText;
                Story.NameText = Rig.NameText;
                Story.StoryText = Rig.StoryText;
                Story.Description = Rig.Description;
                Story.image = Rig.Portrait;
                Story.uiButton = Rig.Button;
                Story.guideUIImage = Rig.Guide;
                Story.Container = Rig.Box;
                Story.containerTutorial = Rig.GuideBox;
            });
            Rig.Host.Step();
        }

        /// <summary>
        /// Makes a new player in each scene and puts it in the rig, so PlayerFree speaks of the
        /// current one. The step after the load gives the manager a frame in which to start the
        /// prologue.
        /// </summary>
        public void Enter(string scene)
        {
            Rig.Host.LoadScene(scene, b => Rig.Player = SceneRig.Hub(b.Runtime, Vector3.Zero));
            Rig.Host.Step();
        }

        /// <summary>
        /// Presses on until the interface closes, and does nothing if it is already closed. "Part
        /// 1." has seven letters and takes about 0.28 seconds, so one round of 0.3 is roughly one
        /// sentence; the limit of 20 stops a conversation that never ends.
        /// </summary>
        public void ReadToEnd()
        {
            for (int i = 0; i < 20 && Rig.Root.ActiveSelf; i++)
            {
                Rig.Host.StepSeconds(0.3f);
                Story.NextSentence();
                // The manager notices the end in a frame of its own, so without this step the flag
                // and the closed interface would lag behind the loop's check.
                Rig.Host.Step();
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_new_save_starts_part_one_in_the_first_game_scene_and_stores_it_when_it_ends()
    {
        using var g = new Game(parts: 2);
        Assert.False(g.Rig.Root.ActiveSelf);
        g.Enter("Home");
        Assert.True(g.Rig.Root.ActiveSelf);
        Assert.True(g.Parts[0].IsTelling);
        Assert.False(g.Rig.PlayerFree);
        g.ReadToEnd();
        Assert.Equal(1, g.Rig.Host.Prefs.GetInt(PrefKeys.Prologue(1)));
        Assert.True(g.Story.prolog1);
        Assert.False(g.Rig.Root.ActiveSelf);
        Assert.True(g.Rig.PlayerFree);
        // With two parts the index moves from 0 to 1, but part two is not started by itself: the
        // interface is closed.
        Assert.Equal(1, g.Story.CurrentConversationIndex);
        // the next load tells nothing again
        g.Enter("Village");
        Assert.False(g.Rig.Root.ActiveSelf);
    }

    [Fact]
    public void A_stored_zero_blocks_part_one_by_its_presence_alone()
    {
        // The value 0 would read as not told, yet the key exists, and that is enough to keep part
        // one from starting. The prolog1 field stays false all the same.
        using var g = new Game(save: p => p.SetInt(PrefKeys.Prologue(1), 0));
        g.Enter("Home");
        Assert.False(g.Rig.Root.ActiveSelf);
        Assert.False(g.Story.prolog1);
        Assert.True(g.Rig.PlayerFree);
    }

    [Fact]
    public void The_menu_scene_never_starts_the_prologue()
    {
        using var g = new Game();
        // Enter adds a player here too, so the missing prologue is due to the scene and not to the
        // lack of somebody to freeze.
        g.Enter(SceneNames.StartMenu);
        g.Rig.Host.Step(5);
        Assert.False(g.Rig.Root.ActiveSelf);
        Assert.False(g.Parts[0].IsTelling);
    }

    [Fact]
    public void Starting_while_the_interface_shows_restarts_nothing_but_freezes_the_player()
    {
        using var g = new Game();
        g.Enter("Home");
        // Long enough for the typing to begin and too short for the seven letters of the sentence,
        // so the text is caught half written.
        g.Rig.Host.StepSeconds(0.05f);
        string shown = g.Rig.DialogueText.ShownText;
        Assert.NotEqual("", shown);
        g.Rig.Player.Enable();
        g.Story.StartConversation();
        Assert.False(g.Rig.PlayerFree);
        // The text must carry on from what was already there, as the second call leaves the
        // running sentence alone.
        Assert.StartsWith(shown, g.Rig.DialogueText.ShownText);
    }

    [Fact]
    public void After_the_last_part_the_index_stays_and_its_flag_is_stored_again_every_frame()
    {
        using var g = new Game(parts: 3);
        g.Enter("Home");
        g.ReadToEnd();
        for (int part = 2; part <= 3; part++)
        {
            // Only part one starts with the scene; the later parts are started by this call, each
            // at the index the previous one left.
            g.Story.StartConversation();
            g.ReadToEnd();
        }
        // Three parts have the indices 0 to 2, so after the last one the index stays at 2 and does
        // not run past the array.
        Assert.Equal(2, g.Story.CurrentConversationIndex);
        Assert.True(g.Story.prolog3);
        // Deleting the key makes the repeated write visible: a single step is enough to bring the
        // 1 back.
        g.Rig.Host.Prefs.DeleteKey(PrefKeys.Prologue(3));
        g.Rig.Host.Step();
        Assert.Equal(1, g.Rig.Host.Prefs.GetInt(PrefKeys.Prologue(3)));
        Assert.Equal(2, g.Story.CurrentConversationIndex);
    }

    [Fact]
    public void The_shells_hand_back_on_the_same_load_does_not_free_the_player_during_the_prologue()
    {
        using var g = new Game();
        g.Enter("Home");
        // Stands in for the shell enabling the player after a load. One frame later the player
        // must be frozen again, because the prologue is still being told.
        g.Rig.Player.Enable();
        g.Rig.Host.Step();
        Assert.False(g.Rig.PlayerFree);
    }
}

public sealed class ConversationTriggerTests
{
    /// <summary>
    /// The conversation gets only its sentences here. Its text boxes stay unset, since the trigger
    /// holds them and passes them on when the player walks in.
    /// </summary>
    static (StoryRig rig, ConversationManager trigger, Conversation c) Trigger(Action<Engine.Prefs.PreferenceStore>? save = null)
    {
        var rig = new StoryRig();
        save?.Invoke(rig.Host.Prefs);
        ConversationManager trigger = null!;
        Conversation c = null!;
        rig.Host.LoadScene("Village", b =>
        {
            rig.Build(b);
            // The area covers x 4 to 6 and y -1 to 1, so the player starts well outside and
            // nothing fires on the first step.
            rig.Player.Transform.Position = new Vector3(-10, 0, 0);
            var area = b.Create("Townsperson");
            area.Transform.Position = new Vector3(5, 0, 0);
            var box = area.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(2, 2);
            c = b.Create("Talk", area.Transform).AddComponent<Conversation>();
            c.conversations = [StoryRig.Line("Hello.", StoryRig.Person("Marta"))];
            trigger = area.AddComponent<ConversationManager>();
            trigger.keyPref = "metMarta";
            trigger.Dialoguetext = rig.DialogueText;
            trigger.NameText = rig.NameText;
            trigger.StoryText = rig.StoryText;
            trigger.Description = rig.Description;
            trigger.image = rig.Portrait;
            trigger.uiButton = rig.Button;
            trigger.guideUIImage = rig.Guide;
            trigger.ConversationUI = rig.Root;
            trigger.containerTutorial = rig.GuideBox;
            trigger.conversation = c;
        });
        rig.Host.Step();
        return (rig, trigger, c);
    }

    /// <summary>
    /// Puts the object in the middle of the area and steps, since the trigger reacts to a contact
    /// and not to the position itself.
    /// </summary>
    static void WalkIn(StoryRig rig, SceneObject who)
    {
        who.Transform.Position = new Vector3(5, 0, 0);
        rig.Host.Step(3);
    }

    [Fact]
    public void The_player_walking_in_plays_it_once_and_the_key_is_written_when_it_ends()
    {
        var (rig, trigger, c) = Trigger();
        using var _ = rig;
        WalkIn(rig, rig.Player.Owner);
        Assert.True(c.IsTelling);
        Assert.True(rig.Root.ActiveSelf);
        Assert.False(rig.PlayerFree);
        // The key is written at the end and not at the start, so a conversation broken off halfway
        // is not stored as heard.
        Assert.False(rig.Host.Prefs.HasKey("metMarta"));
        rig.Host.StepSeconds(0.5f);
        c.NextSentence();
        // The trigger sees the end on its next frame; only then are the key written and the
        // interface closed.
        rig.Host.Step();
        Assert.Equal(1, rig.Host.Prefs.GetInt("metMarta"));
        Assert.False(rig.Root.ActiveSelf);
        Assert.True(rig.PlayerFree);
        // Leaving first matters, because only a fresh entry can show that the stored key stops a
        // second telling.
        rig.Player.Transform.Position = new Vector3(-10, 0, 0);
        rig.Host.Step(3);
        WalkIn(rig, rig.Player.Owner);
        Assert.False(rig.Root.ActiveSelf);
    }

    [Fact]
    public void A_key_holding_one_starts_nothing_but_still_hands_the_interface_over()
    {
        var (rig, trigger, c) = Trigger(p => p.SetInt("metMarta", 1));
        using var _ = rig;
        WalkIn(rig, rig.Player.Owner);
        Assert.False(c.IsTelling);
        Assert.False(rig.Root.ActiveSelf);
        Assert.True(rig.PlayerFree);
        // The conversation was built without these references, so finding them set proves the
        // handover took place.
        Assert.Same(rig.DialogueText, c.DialogueText);
        Assert.Same(rig.Root, c.container);
    }

    [Fact]
    public void Something_without_the_player_tag_walking_in_does_nothing()
    {
        var (rig, trigger, c) = Trigger();
        using var _ = rig;
        var stranger = rig.Host.Runtime.CreateObject("Crate");
        stranger.Transform.Position = new Vector3(-10, 0, 0);
        // Without gravity the crate keeps its height, so it does meet the area and is turned away
        // for its missing tag alone.
        stranger.AddComponent<PhysicsBody>().GravityScale = 0f;
        stranger.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        rig.Host.Step();
        WalkIn(rig, stranger);
        Assert.False(c.IsTelling);
        // Still null, so for a stranger the trigger stops before the handover, unlike for a player
        // whose key is already stored.
        Assert.Null(c.DialogueText);
        Assert.False(trigger.Started);
    }
}
