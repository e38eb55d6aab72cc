/*
 * Drives doors, a walk-through exit and a tower selector by simulated keys and checks the prompt,
 * the cover, the freezing of the player and the arrival. Build lays the three out along x in a
 * scene named Street, with the transition manager and a player shell from SceneRig. StandAt puts
 * the player at one of them, a tap or the contact itself starts the journey, and stepping the host
 * by seconds lets the cover clip play out. The step lengths therefore depend on the clip lengths
 * in SceneRig.Cover.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;
using static Lanternvale.Game.Tests.Scenes.SceneRig;

namespace Lanternvale.Game.Tests.Scenes;

public class DoorTests
{
    /// <summary>
    /// Holds what Build creates so that tests can reach it. Transition stays null until Build looks
    /// it up after the first frames.
    /// </summary>
    sealed class Street
    {
        public TestHost Host = null!;
        public ShellParts Shell = null!;
        public SceneDoor Door = null!, Exit = null!;
        public TowerSelector Tower = null!;
        public TransitionManager Transition = null!;
    }

    // A door at x 5, an exit at x 20 and a tower at x 40; the player starts at x 0, out of reach of all three.
    static Street Build()
    {
        var s = new Street { Host = new TestHost() };
        var controller = Cover();
        // Destinations have to exist as scenes before a door can load them. Street is left out
        // because LoadScene below brings it in.
        Register(s.Host, null, "Inside", "Woods", "Camp");
        s.Host.LoadScene("Street", b =>
        {
            Transition(b.Runtime, controller);
            s.Shell = Shell(b.Runtime, new Vector3(0, 1, 0));
            s.Door = Way(b, "Door", 5, "Inside", walkThrough: false);
            s.Exit = Way(b, "Exit", 20, "Woods", walkThrough: true);
            var tower = Area(b, "Tower", 40);
            var teleport = tower.AddComponent<TeleportSystem>();
            // The order of this array is the order of the selector, starting at index 0. The first
            // entry has no caption, so the selector shows its scene name, Woods. The third leads
            // back to the scene it stands in, which is the case of a jump without a load.
            teleport.teleportPositions = new[]
            {
                new TeleportPosition { levelTujuan = "Woods", targetPosition = new Vector3(3, 1, 0) },
                new TeleportPosition { levelTujuan = "Camp", targetPosition = new Vector3(7, 1, 0), caption = "The Camp" },
                new TeleportPosition { levelTujuan = "Street", targetPosition = new Vector3(-30, 1, 0), caption = "Street's end" },
            };
            s.Tower = tower.AddComponent<TowerSelector>();
            s.Tower.prompt = b.Create("Prompt", tower.Transform);
            s.Tower.panel = b.Create("Panel", tower.Transform);
            var caption = b.Create("Caption", s.Tower.panel.Transform);
            caption.AddComponent<UiRect>();
            s.Tower.caption = caption.AddComponent<UiLabel>();
        });
        s.Host.Step(2);
        s.Transition = s.Host.Runtime.FindFirst<TransitionManager>()!;
        return s;
    }

    /// <summary>
    /// Makes a trigger 2 wide and 3 high centred on x at y 1. The door at 5 thus covers x 4..6,
    /// while the player at 0, 0.8 wide, reaches to 0.4.
    /// </summary>
    static SceneObject Area(SceneBuilder b, string name, float x)
    {
        var o = b.Create(name);
        o.Transform.Position = new Vector3(x, 1, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(2, 3);
        return o;
    }

    /// <summary>
    /// Builds an area with a single destination at (2, 1, 0). With walkThrough false the player has
    /// to press X inside it; with true, contact is enough.
    /// </summary>
    static SceneDoor Way(SceneBuilder b, string name, float x, string scene, bool walkThrough)
    {
        var o = Area(b, name, x);
        o.AddComponent<TeleportSystem>().teleportPositions = new[] { new TeleportPosition { levelTujuan = scene, targetPosition = new Vector3(2, 1, 0) } };
        var door = o.AddComponent<SceneDoor>();
        door.walkThrough = walkThrough;
        door.prompt = b.Create("Prompt", o.Transform);
        return door;
    }

    /// <summary>
    /// Moves the hub, not the shell's root, since the hub carries the body and the collider that
    /// the triggers detect. The frames afterwards let the contact register before the caller
    /// asserts.
    /// </summary>
    static void StandAt(Street s, float x)
    {
        s.Shell.Hub.Transform.Position = new Vector3(x, 1, 0);
        s.Host.Step(3);
    }

    [Fact]
    public void A_door_shows_its_prompt_only_while_the_player_stands_at_it_and_X_goes_through()
    {
        var s = Build();
        using var _h = s.Host;
        Assert.False(s.Door.prompt!.ActiveSelf);
        s.Host.Tap("<Keyboard>/x");   // out of reach: nothing
        s.Host.Step();
        Assert.False(s.Transition.IsCovering);
        StandAt(s, 5);
        Assert.True(s.Door.prompt.ActiveSelf);
        s.Host.Tap("<Keyboard>/x");
        Assert.True(s.Transition.IsCovering);
        Assert.False(s.Shell.Hub.rb.Simulated);   // frozen behind the cover
        // 0.8 s outlasts the 0.5 s cover clip, so the load has happened. It is shorter than cover
        // and reveal together (1.0 s), so after a scene change control is back before that sum has
        // passed.
        s.Host.StepSeconds(0.8f);
        Assert.Equal("Inside", Active(s.Host));
        Assert.Equal(new Vector3(2, 1, 0), s.Shell.Hub.Transform.Position);
        Assert.True(s.Shell.Hub.rb.Simulated);
        Assert.False(s.Transition.IsCovering);
    }

    /// <summary>
    /// The crate has a body and a collider and sits in the middle of the door's trigger, so contact
    /// alone is not enough: the door has to tell the player from other bodies.
    /// </summary>
    [Fact]
    public void Something_else_than_the_player_at_a_door_shows_no_prompt()
    {
        var s = Build();
        using var _h = s.Host;
        var crate = s.Host.Runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(5, 1, 0);
        crate.AddComponent<PhysicsBody>().GravityScale = 0;
        crate.AddComponent<BoxCollider>();
        s.Host.Step(3);
        Assert.False(s.Door.prompt!.ActiveSelf);
        Assert.False(s.Door.InRange);
    }

    [Fact]
    public void Walking_into_an_exit_takes_the_player_through_once()
    {
        var s = Build();
        using var _h = s.Host;
        var seen = new List<string>();
        // Subscribed after Build, so the load of Street is not in the list and a single entry
        // means a single journey.
        s.Host.Runtime.Scenes.Loaded += (sc, _) => seen.Add(sc.Name);
        StandAt(s, 20);
        Assert.True(s.Transition.IsCovering);
        s.Exit.Use();   // a second go while the first is under way changes nothing
        s.Host.StepSeconds(0.8f);
        Assert.Equal(new[] { "Woods" }, seen);
    }

    /// <summary>
    /// Walks the selection through indices 0, 1, 2, 0, 1: right from the last entry wraps to the
    /// first. The second X confirms index 1, so the player must arrive in Camp at that entry's
    /// target, x 7.
    /// </summary>
    [Fact]
    public void The_tower_selector_freezes_the_player_chooses_with_left_and_right_and_travels_to_the_choice()
    {
        var s = Build();
        using var _h = s.Host;
        StandAt(s, 40);
        Assert.True(s.Tower.prompt!.ActiveSelf);
        s.Host.Tap("<Keyboard>/x");
        Assert.True(s.Tower.IsOpen);
        Assert.True(s.Tower.panel!.ActiveSelf);
        Assert.False(s.Shell.Hub.rb.Simulated);
        Assert.Equal("Woods", s.Tower.caption!.Text);
        s.Host.Tap("<Keyboard>/d");
        s.Host.Step();
        Assert.Equal("The Camp", s.Tower.caption.Text);
        s.Host.Tap("<Keyboard>/rightArrow");
        s.Host.Step();
        Assert.Equal("Street's end", s.Tower.caption.Text);
        s.Host.Tap("<Keyboard>/rightArrow");
        s.Host.Step();
        Assert.Equal("Woods", s.Tower.caption.Text);   // wrapped
        s.Host.Tap("<Keyboard>/d");
        s.Host.Step();
        Assert.Equal("The Camp", s.Tower.caption.Text);
        s.Host.Tap("<Keyboard>/x");
        Assert.True(s.Transition.IsCovering);
        s.Host.StepSeconds(0.8f);
        Assert.Equal("Camp", Active(s.Host));
        Assert.Equal(new Vector3(7, 1, 0), s.Shell.Hub.Transform.Position);
    }

    /// <summary>
    /// S closes the selector without travelling: no scene is loaded and the player is still at x
    /// 40, which is why the prompt can come back.
    /// </summary>
    [Fact]
    public void Stepping_away_from_the_selector_gives_the_player_control_back()
    {
        var s = Build();
        using var _h = s.Host;
        StandAt(s, 40);
        s.Host.Tap("<Keyboard>/x");
        s.Host.Tap("<Keyboard>/s");
        Assert.False(s.Tower.IsOpen);
        Assert.False(s.Tower.panel!.ActiveSelf);
        Assert.True(s.Shell.Hub.rb.Simulated);
        s.Host.Step(3);   // the body is back in the simulation: the tower sees the player again
        Assert.True(s.Tower.prompt!.ActiveSelf);
        Assert.Equal("Street", Active(s.Host));
    }

    /// <summary>
    /// Left from index 0 wraps to index 2, the entry for Street itself. No scene load takes place
    /// to end the transition, so the release has to come from the jump's own sequence: at 0.6 s,
    /// just past the 0.5 s cover, the player is placed but still frozen, and by 1.7 s the cover is
    /// gone and control is back.
    /// </summary>
    [Fact]
    public void A_destination_in_the_same_scene_is_a_jump_behind_the_cover_and_the_player_is_let_go_after_it()
    {
        var s = Build();
        using var _h = s.Host;
        StandAt(s, 40);
        s.Host.Tap("<Keyboard>/x");
        s.Host.Tap("<Keyboard>/a");   // back from the first to the last: the street's end
        s.Host.Step();
        Assert.Equal("Street's end", s.Tower.caption!.Text);
        s.Host.Tap("<Keyboard>/x");
        Assert.True(s.Transition.IsCovering);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(-30, 1, 0), s.Shell.Hub.Transform.Position);
        Assert.False(s.Shell.Hub.rb.Simulated);
        s.Host.StepSeconds(1.1f);
        Assert.False(s.Transition.IsCovering);
        Assert.True(s.Shell.Hub.rb.Simulated);
        Assert.Equal("Street", Active(s.Host));
    }
}
