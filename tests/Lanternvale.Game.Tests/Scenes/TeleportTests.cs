/*
 * Exercises TeleportSystem, the tower that picks a destination and sends the player there, inside
 * a small scripted game. Build loads a Village scene holding the cover, the player's shell with a
 * camera inside it, and a tower with generated destinations. The tests then call the tower, step
 * the host by frames or seconds, and compare the active scene, the player's position and the state
 * of the cover. Delays are pinned from both sides: one check just before the expected moment and
 * one just after it.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;
using static Lanternvale.Game.Tests.Scenes.SceneRig;

namespace Lanternvale.Game.Tests.Scenes;

public class TeleportTests
{
    /// <summary>
    /// Plain holder that Build fills in. It has no Dispose of its own, so the test that asked for
    /// it must dispose Host.
    /// </summary>
    sealed class World
    {
        public TestHost Host = null!;
        public TeleportSystem Tower = null!;
        public ShellParts Shell = null!;
        public FollowCamera Camera = null!;
        public TransitionManager Transition = null!;
        public UiImage Image = null!;
    }

    /// <summary>
    /// Zero destinations gives the tower an empty array, not a null one. Without withAnim the
    /// tower's anim stays unset, which is how the immediate load of LoadScene is reached.
    /// </summary>
    static World Build(int destinations = 3, bool withAnim = true)
    {
        var w = new World { Host = new TestHost() };
        var controller = Cover();
        // Destinations must come from these names to load; "Atlantis", used further down, is
        // missing here and so takes the failure path.
        Register(w.Host, null, "A", "B", "C", "House");
        w.Host.LoadScene("Village", b =>
        {
            Transition(b.Runtime, controller);
            w.Shell = Shell(b.Runtime, new Vector3(0, 1, 0));
            // the follow camera rides in the shell here, so it arrives with the player
            var cam = b.Create("Camera", w.Shell.Root.Transform);
            cam.AddComponent<Camera>();
            w.Camera = cam.AddComponent<FollowCamera>();
            w.Camera.Following = false;
            var tower = b.Create("Tower");
            w.Tower = tower.AddComponent<TeleportSystem>();
            var list = new List<TeleportPosition>();
            // Destination i is named 'A' + i and arrives at (10 * (i + 1), 2, 0), so index 1 is
            // "B" at (20, 2, 0). A count above three would produce "D", which is not registered.
            // The sprites are separate objects, so a reference comparison tells which destination
            // the picture shows.
            for (int i = 0; i < destinations; i++)
                list.Add(new TeleportPosition { levelTujuan = ((char)('A' + i)).ToString(), targetPosition = new Vector3(10 * (i + 1), 2, 0), spriteTower = new Sprite("p" + i, Sprite.Square.Texture, Sprite.Square.Rect, Sprite.Square.Pivot, 16) });
            w.Tower.teleportPositions = list.ToArray();
            if (withAnim) w.Tower.anim = tower.AddComponent<Engine.Animation.AnimationStateMachine>();
            var canvas = b.Create("Selector");
            canvas.AddComponent<Canvas>();
            var pic = b.Create("Picture", canvas.Transform);
            w.Image = pic.AddComponent<UiImage>();
            w.Tower.image = w.Image;
            var jump = b.Create("Jump Point");
            jump.Transform.Position = new Vector3(-20, 4, 0);
            w.Tower.teleport = jump.Transform;
        });
        // Two frames have already run when a test receives the world, so its own waits are counted
        // from after the scene's first updates.
        w.Host.Step(2);
        w.Transition = w.Host.Runtime.FindFirst<TransitionManager>()!;
        return w;
    }

    [Fact]
    public void The_selection_wraps_both_ways_and_the_picture_follows_on_the_next_frame()
    {
        var w = Build();
        using var _h = w.Host;
        // With three destinations the index goes 0, 1, 2, then wraps to 0, and one step back from
        // 0 gives 2.
        w.Tower.NextLevel();
        w.Tower.NextLevel();
        Assert.Equal(2, w.Tower.CurrentIndex);
        w.Tower.NextLevel();
        Assert.Equal(0, w.Tower.CurrentIndex);
        w.Tower.PreviousLevel();
        Assert.Equal(2, w.Tower.CurrentIndex);
        // The index changes inside the call, but the picture is refreshed only when a frame runs,
        // so the old sprite is still there at this point.
        Assert.NotSame(w.Tower.teleportPositions[2].spriteTower, w.Image.Sprite);
        w.Host.Step();
        Assert.Same(w.Tower.teleportPositions[2].spriteTower, w.Image.Sprite);
    }

    [Fact]
    public void An_empty_destination_list_keeps_the_selection_at_zero_and_the_picture_as_it_was()
    {
        var w = Build(destinations: 0);
        using var _h = w.Host;
        var before = w.Image.Sprite;
        w.Tower.NextLevel();
        w.Tower.PreviousLevel();
        w.Host.Step();
        Assert.Equal(0, w.Tower.CurrentIndex);
        Assert.Same(before, w.Image.Sprite);
    }

    [Fact]
    public void An_index_past_the_list_does_nothing()
    {
        var w = Build();
        using var _h = w.Host;
        // Three is the first index past a list of three and -1 is the first below it. The two
        // seconds that follow outlast the 0.7 second delay, so a load started by mistake would
        // show.
        w.Tower.LoadSceneByIndex(3);
        w.Tower.LoadSceneByIndex(-1);
        w.Host.StepSeconds(2f);
        Assert.Equal("Village", Active(w.Host));
        Assert.Equal(new Vector3(0, 1, 0), w.Shell.Hub.Transform.Position);
    }

    [Fact]
    public void An_index_past_the_list_behind_the_cover_takes_the_cover_away_and_frees_the_player()
    {
        var w = Build();
        using var _h = w.Host;
        // Freezes the player and raises the cover by hand, so that the bad index has something to
        // undo. No frame runs before the checks: the recovery must happen inside the call.
        w.Shell.Hub.Disable();
        w.Transition.TransitionEnter();
        w.Tower.LoadSceneByIndex(3);
        Assert.False(w.Transition.IsCovering);
        Assert.True(w.Shell.Hub.rb.Simulated);
        Assert.Contains(w.Host.Log.Lines, l => l.Message.Contains("no destination 3"));
    }

    [Fact]
    public void A_destination_loads_after_seven_tenths_of_a_second_with_player_and_camera_at_its_arrival_point()
    {
        var w = Build();
        using var _h = w.Host;
        w.Tower.LoadSceneByIndex(1);
        // The two steps add up to 0.75 seconds, which brackets the 0.7 second delay between 0.6
        // and 0.75.
        w.Host.StepSeconds(0.6f);
        Assert.Equal("Village", Active(w.Host));
        w.Host.StepSeconds(0.15f);
        Assert.Equal("B", Active(w.Host));
        Assert.Equal(new Vector3(20, 2, 0), w.Shell.Hub.Transform.Position);
        Assert.Equal(new Vector2(20, 2), w.Camera.Position);
    }

    [Fact]
    public void TeleportScene_always_takes_the_first_destination()
    {
        var w = Build();
        using var _h = w.Host;
        // Moves the selection to index 2 first; arriving in "A" at (10, 2, 0) then proves that the
        // selection is ignored.
        w.Tower.NextLevel();
        w.Tower.NextLevel();
        w.Tower.TeleportScene();
        w.Host.StepSeconds(0.8f);
        Assert.Equal("A", Active(w.Host));
        Assert.Equal(new Vector3(10, 2, 0), w.Shell.Hub.Transform.Position);
    }

    [Fact]
    public void A_destination_without_an_arrival_point_leaves_the_placing_to_the_shell()
    {
        var w = Build();
        using var _h = w.Host;
        // The entry still carries its point (10, 2, 0), so landing at (3, 3, 0) shows that
        // hasTargetPosition decides who places the player.
        w.Shell.Container.arrivalPoint = s => new Vector3(3, 3, 0);
        w.Tower.teleportPositions[0].hasTargetPosition = false;
        w.Tower.TeleportScene();
        w.Host.StepSeconds(0.8f);
        Assert.Equal("A", Active(w.Host));
        Assert.Equal(new Vector3(3, 3, 0), w.Shell.Hub.Transform.Position);
    }

    [Fact]
    public void A_destination_scene_that_is_not_in_the_game_is_reported_and_nothing_moves()
    {
        var w = Build();
        using var _h = w.Host;
        w.Tower.teleportPositions[0].levelTujuan = "Atlantis";
        w.Shell.Hub.Disable();
        w.Transition.TransitionEnter();
        w.Tower.TeleportScene();
        w.Host.StepSeconds(0.8f);
        Assert.Equal("Village", Active(w.Host));
        Assert.Equal(new Vector3(0, 1, 0), w.Shell.Hub.Transform.Position);
        Assert.False(w.Transition.IsCovering);
        Assert.True(w.Shell.Hub.rb.Simulated);
        Assert.Contains(w.Host.Log.Lines, l => l.Message.Contains("\"Atlantis\""));
    }

    [Theory]
    [InlineData(true, 1.0f)]
    [InlineData(false, 0f)]
    public void A_named_scene_loads_behind_the_cover_after_a_second_or_at_once_without_a_state_machine(bool withAnim, float seconds)
    {
        var w = Build(withAnim: withAnim);
        using var _h = w.Host;
        w.Tower.LoadScene("C");
        Assert.Equal(withAnim, w.Transition.IsCovering);
        if (seconds > 0)
        {
            // With a state machine the scene is checked at 0.95 seconds and again at 1.05. Without
            // one this block is skipped and the load has to be done within the 0.1 seconds below.
            w.Host.StepSeconds(seconds - 0.05f);
            Assert.Equal("Village", Active(w.Host));
        }
        w.Host.StepSeconds(0.1f);
        Assert.Equal("C", Active(w.Host));
        Assert.False(w.Transition.IsCovering);   // the shell revealed the arrival
    }

    [Fact]
    public void The_in_scene_jump_covers_moves_after_half_a_second_and_reveals_a_second_later()
    {
        var w = Build();
        using var _h = w.Host;
        // The checks fall at 0.45, 0.55, 1.45 and 1.55 seconds, on either side of the move at 0.5
        // and the reveal at 1.5.
        w.Tower.TeleportPosition();
        Assert.True(w.Transition.IsCovering);
        w.Host.StepSeconds(0.45f);
        Assert.Equal(new Vector3(0, 1, 0), w.Shell.Hub.Transform.Position);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(-20, 4, 0), w.Shell.Hub.Transform.Position);
        w.Host.StepSeconds(0.9f);
        Assert.True(w.Transition.IsCovering);
        w.Host.StepSeconds(0.1f);
        Assert.False(w.Transition.IsCovering);
    }

    [Fact]
    public void LoadSceneInStart_goes_home_through_the_level_manager()
    {
        var w = Build();
        using var _h = w.Host;
        // "House" is not among the tower's destinations A to C, so reaching it cannot come from
        // the list.
        w.Tower.LoadSceneInStart();
        Assert.True(w.Transition.IsCovering);
        w.Host.StepSeconds(1.1f);
        Assert.Equal("House", Active(w.Host));
    }
}
