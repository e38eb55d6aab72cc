/*
 * Pins down how scene loads and the covering picture work together in LevelManager, SettingManager
 * and TransitionManager. A load raises the cover, waits in game time for as many seconds as the
 * playing state has clips, and then asks the runtime for the scene. Most tests get a running Home
 * scene from Start; those that need other managers or none build their own host. They step time
 * and look at the active scene, the state of the animation machine and, where order matters, the
 * names gathered from the Loaded event.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;
using static Lanternvale.Game.Tests.Scenes.SceneRig;

namespace Lanternvale.Game.Tests.Scenes;

public class TransitionTests
{
    /// <summary>
    /// Returns the host along with both managers; the caller disposes the host. The clip count sets
    /// the length of the wait, because the loader reads it from the state that is playing.
    /// </summary>
    static (TestHost Host, LevelManager Loader, TransitionManager Transition) Start(int defaultClips = 1, bool anim = true)
    {
        var host = new TestHost();
        var controller = Cover(defaultClips);
        Register(host, null, "A", "B", "C");
        host.LoadScene("Home", b => Transition(b.Runtime, anim ? controller : null));
        host.Step();
        var loader = host.Runtime.FindFirst<LevelManager>()!;
        // Cleared after the first frame, so that a machine the loader holds by then is dropped as
        // well.
        if (!anim) loader.anim = null;
        return (host, loader, host.Runtime.FindFirst<TransitionManager>()!);
    }

    [Fact]
    public void Without_a_state_machine_the_load_is_asked_for_in_the_same_call()
    {
        var (host, loader, _) = Start(anim: false);
        using var _h = host;
        loader.LoadScene("A");
        // Read before a frame has run: without a machine the request is made inside LoadScene, and
        // the next step carries it out.
        Assert.Equal("A", host.Runtime.Scenes.PendingLoad);
        host.Step();
        Assert.Equal("A", Active(host));
    }

    [Theory]
    [InlineData(1, 1.0f)]   // the playing state has one clip: one second
    [InlineData(0, 0.0f)]   // no clip: the next frame
    [InlineData(2, 2.0f)]   // two blended clips: two seconds, whatever their lengths
    public void The_wait_is_the_number_of_clips_of_the_state_that_was_playing(int clips, float seconds)
    {
        var (host, loader, _) = Start(clips);
        using var _h = host;
        loader.LoadScene("A");
        // The machine is still in the out state when LoadScene returns. The clips counted are
        // therefore those of the state being left, not of the covering state that follows.
        Assert.True(loader.anim!.IsInState(TransitionManager.OutState));
        Assert.Equal(clips, loader.anim.GetCurrentClips(0).Count);
        // At 60 frames a second one clip gives 60 frames: Home is still active after 58 and "A"
        // must be active after 61. Two clips give 118 and 121.
        int frames = (int)MathF.Round(seconds * 60);
        if (frames > 0)
        {
            host.Step(frames - 2);
            Assert.Equal("Home", Active(host));
            host.Step(3);   // the frame the wait ends in, give or take the rounding of frame times
        }
        else host.Step();
        Assert.Equal("A", Active(host));
    }

    [Fact]
    public void A_pending_load_waits_while_game_time_stands_still()
    {
        var (host, loader, _) = Start();
        using var _h = host;
        loader.LoadScene("A");
        // Time stops right after the request, so the three seconds stepped here use up none of the
        // wait and the full second is still due afterwards.
        host.Time.TimeScale = 0f;
        host.StepSeconds(3f);
        Assert.Equal("Home", Active(host));
        host.Time.TimeScale = 1f;
        host.StepSeconds(1.05f);
        Assert.Equal("A", Active(host));
    }

    [Fact]
    public void The_level_manager_reveals_every_loaded_scene()
    {
        var (host, loader, _) = Start();
        using var _h = host;
        loader.LoadScene("A");
        // At 0.2 seconds the cover is up; at 1.1 seconds the load is done and the machine has
        // returned to the out state.
        host.StepSeconds(0.2f);
        Assert.True(loader.anim!.IsInState(TransitionManager.EnterState));
        host.StepSeconds(0.9f);
        Assert.Equal("A", Active(host));
        Assert.True(loader.anim.IsInState(TransitionManager.OutState));
    }

    [Fact]
    public void Loading_a_scene_with_its_own_managers_leaves_one_of_each_the_first()
    {
        using var host = new TestHost();
        var controller = Cover();
        // Scene "A" brings a second pair of managers. The newcomers must give way, since the
        // static instances have to keep pointing at the pair that came first.
        Register(host, b => Transition(b.Runtime, controller), "A");
        host.LoadScene("Home", b => Transition(b.Runtime, controller));
        host.Step();
        var first = host.Runtime.FindFirst<TransitionManager>()!;
        var firstLoader = host.Runtime.FindFirst<LevelManager>()!;
        host.Runtime.Scenes.LoadNow("A");
        host.Step();
        Assert.Single(host.Runtime.FindAll<TransitionManager>());
        Assert.Single(host.Runtime.FindAll<LevelManager>());
        Assert.Same(first, TransitionManager.instance);
        Assert.Same(firstLoader, LevelManager.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_second_load_during_the_wait_loads_both_and_the_later_one_remains()
    {
        var (host, loader, _) = Start();
        using var _h = host;
        var seen = new List<string>();
        // Records the loads in order, because the active scene alone would show only the last one.
        host.Runtime.Scenes.Loaded += (s, _) => seen.Add(s.Name);
        loader.LoadScene("A");
        host.StepSeconds(0.5f);
        // The second request at 0.5 seconds does not cancel the first. By 1.7 seconds both waits
        // have ended, "A" before "B".
        loader.LoadScene("B");
        host.StepSeconds(1.2f);
        Assert.Equal(new[] { "A", "B" }, seen);
        Assert.Equal("B", Active(host));
    }

    [Fact]
    public void A_setting_manager_is_gone_with_its_scene_so_a_second_load_during_its_wait_never_happens()
    {
        using var host = new TestHost();
        var controller = Cover();
        Register(host, null, "A", "B");
        host.LoadScene("Home", b =>
        {
            // No level manager is built, so the setting manager is the only one loading scenes
            // here.
            Transition(b.Runtime, controller, withLevelManager: false);
            b.Create("Menu").AddComponent<SettingManager>();
        });
        host.Step();
        var settings = host.Runtime.FindFirst<SettingManager>()!;
        Assert.Same(host.Runtime.FindFirst<TransitionManager>()!.animator, settings.anim);
        var seen = new List<string>();
        host.Runtime.Scenes.Loaded += (s, _) => seen.Add(s.Name);
        settings.LoadScene("A");
        host.StepSeconds(0.5f);
        // The wait for "B" belongs to an object in Home. Loading "A" destroys that object halfway
        // through, so the wait ends with it and three more seconds bring no second load.
        settings.LoadScene("B");
        host.StepSeconds(3f);
        Assert.Equal(new[] { "A" }, seen);
        Assert.True(settings.IsDestroyed);
    }

    [Fact]
    public void A_setting_manager_without_a_transition_manager_keeps_its_own_machine_and_plays_no_reveal()
    {
        using var host = new TestHost();
        var controller = Cover(0);
        AnimationStateMachine? own = null;
        // The machine knows the two transition states besides Idle, so a reveal played on it would
        // take it out of Idle and fail the last check.
        controller = AnimationContent.ParseController("Menu", """
            { "kind": "controller", "states": [ { "name": "Idle" }, { "name": "Transition Out" }, { "name": "Transition Enter" } ] }
            """, "menu.json");
        host.LoadScene("Home", b =>
        {
            var o = b.Create("Menu");
            own = o.AddComponent<AnimationStateMachine>();
            own.Controller = controller;
            o.AddComponent<SettingManager>().anim = own;
        });
        host.Step(3);
        Assert.Same(own, host.Runtime.FindFirst<SettingManager>()!.anim);
        Assert.True(own!.IsInState("Idle"));
    }

    [Fact]
    public void A_scene_that_is_not_in_the_game_is_reported_and_the_player_gets_the_picture_and_control_back()
    {
        var (host, loader, transition) = Start();
        using var _h = host;
        // Start builds no player, so one is added here and frozen, giving the failed load somebody
        // to release.
        var hub = Hub(host.Runtime, Vector3.Zero);
        host.Step();
        hub.Disable();
        loader.LoadScene("Nowhere");
        // The missing scene is noticed only after the wait: the cover goes up as for a good load
        // and must come down again by 1.1 seconds.
        Assert.True(transition.IsCovering);
        host.StepSeconds(1.1f);
        Assert.Equal("Home", Active(host));
        Assert.Contains(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Message.Contains("\"Nowhere\""));
        Assert.False(transition.IsCovering);
        Assert.True(loader.anim!.IsInState(TransitionManager.OutState));
        Assert.True(hub.playerMovement.Enabled);
        Assert.True(hub.rb.Simulated);
    }
}
