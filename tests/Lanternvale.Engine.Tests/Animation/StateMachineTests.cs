/*
 * Runs the animation state machine on a test host and checks what it shows, calls and writes as
 * time passes. The tests build a hero through AnimationScene, set parameters or request a state,
 * step frames, then read the machine, the sprite or a recording component. State changes asked for
 * with Play, SetBool or SetTrigger happen at the next update, whereas a new Controller or
 * OverrideSet shows at once, so the steps between calls and checks are part of what is tested.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Animation;

public class StateMachineTests
{
    static AnimationStateMachine Machine(SceneObject hero) => hero.GetComponent<AnimationStateMachine>()!;
    /// <summary>
    /// A missing sprite reads as an empty name, so a comparison fails with a readable difference
    /// instead of a null reference.
    /// </summary>
    static string Shown(SceneObject hero) => hero.GetComponent<SpriteRenderer>()!.Sprite?.Name ?? "";

    [Fact]
    public void A_trigger_takes_the_transition_is_consumed_and_the_clip_plays_out_to_its_exit()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        host.Step(2);
        Assert.Equal("Idle", anim.GetCurrentStateName());

        // Setting the trigger only arms the any-state transition; taking that transition at the
        // next update is what clears it.
        anim.SetTrigger("Attack 1");
        Assert.True(anim.IsTriggerSet("Attack 1"));
        host.Step(1);
        Assert.Equal("Attack", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("Attack 1"));
        Assert.Equal("attack-0", Shown(hero));

        host.StepSeconds(0.2f);
        // 0.2 s at 10 frames a second is frame index 2. The Attack event at 0.15 s has gone by as
        // well.
        Assert.Equal("attack-2", Shown(hero));
        host.StepSeconds(0.3f);   // the clip (0.4 s) has ended; the exit-time transition returns to idle
        Assert.Equal("Idle", anim.GetCurrentStateName());
        var receiver = hero.GetComponent<EventReceiver>()!;
        Assert.Equal(1, receiver.Attacks);
        Assert.Equal(1, receiver.Done);
        Assert.Equal(3, receiver.LastArgument);
    }

    [Fact]
    public void A_bool_moves_between_states_both_ways_and_the_renderer_shows_the_frames()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        host.Step(1);
        Assert.Equal("idle-0", Shown(hero));
        // Idle changes frame every 0.25 s, so 0.3 s lies in the second frame and short of the 0.5
        // s loop.
        host.StepSeconds(0.3f);
        Assert.Equal("idle-1", Shown(hero));   // 4 frames a second

        anim.SetBool("isRunning", true);
        Assert.True(anim.GetBool("isRunning"));
        host.Step(1);
        Assert.Equal("Run", anim.GetCurrentStateName());
        Assert.Equal("run-0", Shown(hero));
        host.Step(30);
        anim.SetBool("isRunning", false);
        host.Step(1);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        // Idle was left on its second frame; coming back restarts the clip from the first.
        Assert.Equal("idle-0", Shown(hero));
    }

    [Fact]
    public void Play_switches_on_the_next_update_while_the_clip_list_still_shows_the_old_state()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        host.Step(1);

        anim.Play("Run");
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(new[] { "Idle" }, anim.GetCurrentClips(0).Select(c => c.Name));
        host.Step(1);
        Assert.Equal("Run", anim.GetCurrentStateName());
        Assert.Equal(new[] { "Run" }, anim.GetCurrentClips(0).Select(c => c.Name));

        anim.Play("Empty");
        Assert.Single(anim.GetCurrentClips(0));
        host.Step(1);
        // The state Empty names no clip, and its list is empty rather than null or still holding
        // Run.
        Assert.Empty(anim.GetCurrentClips(0));
        Assert.Empty(anim.GetCurrentClips(5));   // no such layer
    }

    [Fact]
    public void Playing_an_unknown_state_is_logged_once_and_changes_nothing()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        host.Step(1);
        anim.Play("Transition Story");
        anim.Play("Transition Story");
        host.Step(1);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(1, host.Log.Count("\"Transition Story\""));
    }

    [Fact]
    public void Unknown_parameters_are_logged_once_per_name_and_never_thrown()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        for (int i = 0; i < 3; i++)
        {
            anim.SetFloat("yvelocity", 3f);
            anim.SetTrigger("Attack 9");
            // A set of the wrong type is handled like an unknown name: it is logged once and the
            // float keeps its 0, as checked below.
            anim.SetBool("movementSpeed", true);   // a float, not a bool
        }
        Assert.Equal(0f, anim.GetFloat("yvelocity"));
        Assert.Equal(0f, anim.GetFloat("movementSpeed"));
        Assert.Equal(1, host.Log.Count("\"yvelocity\""));
        Assert.Equal(1, host.Log.Count("\"Attack 9\""));
        Assert.Equal(1, host.Log.Count("\"movementSpeed\""));
        Assert.Equal(2.5f, anim.GetFloat("Speedy"));   // the authored default
    }

    [Fact]
    public void An_override_set_swaps_clips_and_keeps_the_state_and_its_time()
    {
        using var host = new TestHost();
        var controller = AnimationScene.Parse();
        var armed = AnimationOverrideSet.Parse("Armed", AnimationScene.ArmedOverrides, "animation/Armed.json", n => n == "Player" ? controller : null);
        var hero = AnimationScene.Character(host, controller);
        var anim = Machine(hero);
        host.StepSeconds(0.3f);
        Assert.Equal("idle-1", Shown(hero));
        float time = anim.GetNormalizedTime();

        anim.OverrideSet = armed;
        Assert.Equal("Idle", anim.GetCurrentStateName());
        // Exact equality, because swapping clips must not move the time at all. The next frame
        // then shows armed-1, since about 0.32 s at 4 frames a second is index 1.
        Assert.Equal(time, anim.GetNormalizedTime());
        Assert.Equal(new[] { "Idle Armed" }, anim.GetCurrentClips().Select(c => c.Name));
        host.Step(1);
        Assert.Equal("armed-1", Shown(hero));

        anim.SetBool("isRunning", true);   // states and parameters are the base controller's
        host.Step(1);
        Assert.Equal("Run", anim.GetCurrentStateName());
        // The set maps the Run clip to Attack, so the state keeps the name Run while the clip it
        // plays is Attack.
        Assert.Equal("Attack", anim.GetCurrentClip()!.Name);

        anim.OverrideSet = armed;           // putting on the same set again changes nothing
        Assert.Equal("Run", anim.GetCurrentStateName());
        anim.OverrideSet = null;
        Assert.Equal(new[] { "Run" }, anim.GetCurrentClips().Select(c => c.Name));
        Assert.Equal("Run", anim.GetCurrentStateName());
    }

    [Fact]
    public void A_new_controller_keeps_parameters_of_the_same_name_and_type_and_starts_in_its_default_state()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        anim.SetBool("isRunning", true);
        anim.SetFloat("movementSpeed", 7f);
        host.Step(3);
        Assert.Equal("Run", anim.GetCurrentStateName());

        var enemy = AnimationController.Parse("Enemy", """
        {
          "kind": "controller",
          "parameters": [ { "name": "isRunning", "type": "bool" }, { "name": "movementSpeed", "type": "bool" }, { "name": "Move", "type": "float" } ],
          "clips": [ { "name": "Walk", "frameRate": 4, "loop": true, "frames": [ "run-0" ] } ],
          "states": [ { "name": "Wander", "clip": "Walk" } ]
        }
        """, "animation/Enemy.json");
        // Assigning a controller acts at once, with no step before the checks. isRunning is a bool
        // in both controllers and keeps its true, and Wander, the only state listed, is where the
        // machine starts.
        anim.Controller = enemy;
        Assert.Equal("Wander", anim.GetCurrentStateName());
        Assert.True(anim.GetBool("isRunning"));
        Assert.False(anim.GetBool("movementSpeed"));   // same name, other type: starts from its default
        Assert.Equal(0f, anim.GetFloat("Move"));
    }

    /// <summary>
    /// In clip time t the count is floor((t - 0.05) / 0.3) + 1. With t = 1 that gives 4, with 4.5
    /// it gives 15, and with 30 it gives 100. At speed 30 a frame covers 0.5 s, more than a whole
    /// 0.3 s pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(4.5f, 15)]
    [InlineData(30f, 100)]   // several passes within one frame: still one call per pass
    public void A_looping_clip_event_fires_once_per_pass_even_when_frames_skip_past_it(float speed, int expected)
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        anim.Speed = speed;
        anim.SetBool("isRunning", true);
        host.Step(60);   // one second; the Run clip lasts 0.3 s with its event at 0.05 s
        Assert.Equal("Run", anim.GetCurrentStateName());
        Assert.Equal(expected, hero.GetComponent<EventReceiver>()!.Footsteps);
    }

    /// <summary>
    /// A 1/60 s frame covers about 0.13 s of clip time at speed 8 and 0.67 s at speed 40, against a
    /// clip of 0.4 s. Running past the end and leaving the state must not lose AttackDone, which
    /// sits at the very end.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]     // one frame carries the clip past the event's time
    [InlineData(40f)]    // and past the clip's end
    public void A_one_shot_clip_calls_its_events_once_including_the_one_at_its_end(float speed)
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        anim.Speed = speed;
        anim.Play("Attack");
        host.Step(1);
        Assert.Equal("Attack", anim.GetCurrentStateName());
        host.StepSeconds(1f);   // the clip ends and the exit-time transition goes back to idle
        Assert.Equal("Idle", anim.GetCurrentStateName());
        var receiver = hero.GetComponent<EventReceiver>()!;
        Assert.Equal(1, receiver.Attacks);
        Assert.Equal(1, receiver.Done);
    }

    [Fact]
    public void A_property_track_drives_components_by_interface_and_by_member_name()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        // Both components are added after the machine has its controller, and the track still has
        // to reach them: FakeImage through SetFloat, Fader through its public field.
        var image = hero.AddComponent<FakeImage>();
        var fader = hero.AddComponent<Fader>();
        var anim = Machine(hero);
        anim.Play("Cover");
        host.Step(1);
        // The upper bound leaves room for one frame: 1/60 s of a 1 s ramp is about 0.017.
        Assert.InRange(image.Alpha, 0f, 0.02f);
        host.StepSeconds(0.5f);
        Assert.InRange(image.Alpha, 0.49f, 0.53f);
        Assert.Equal(image.Alpha, fader.alpha);
        host.StepSeconds(1f);
        // Cover does not loop and has no exit-time transition, so past its end the machine stays
        // in it and holds the last key's value.
        Assert.Equal(1f, image.Alpha);
        Assert.Equal(1f, fader.alpha);
    }

    [Fact]
    public void Float_bool_and_int_properties_follow_their_tracks()
    {
        const string json = """
        {
          "kind": "controller",
          "clips": [ { "name": "Glow", "length": 1, "tracks": [
            { "property": "alpha", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] },
            { "component": "Lamp", "property": "lit", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] },
            { "component": "Lamp", "property": "level", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 10 } ] } ] } ],
          "defaultState": "Glow",
          "states": [ { "name": "Glow", "clip": "Glow" } ]
        }
        """;
        using var host = new TestHost();
        var hero = AnimationScene.Character(host, AnimationController.Parse("Lamp", json, "animation/Lamp.json"));
        var lamp = hero.AddComponent<Lamp>();
        // At 0.3 s the three tracks stand near 0.3, 0.3 and 3; at 0.7 s near 0.7, 0.7 and 7. The
        // switch of lit from false to true therefore lies somewhere between 0.3 and 0.7, and the
        // test does not fix where.
        host.StepSeconds(0.3f);
        Assert.InRange(lamp.alpha, 0.25f, 0.35f);
        Assert.False(lamp.lit);
        Assert.Equal(3, lamp.level);
        host.StepSeconds(0.4f);
        Assert.InRange(lamp.alpha, 0.65f, 0.75f);
        Assert.True(lamp.lit);
        Assert.Equal(7, lamp.level);
    }

    [Fact]
    public void The_machine_stands_still_while_the_time_scale_is_zero_unless_it_runs_on_real_time()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        host.Step(1);
        host.Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal("idle-0", Shown(hero));
        anim.UseUnscaledTime = true;
        // With the scale still 0, this 0.3 s of real time is enough to pass the frame change at
        // 0.25 s.
        host.StepSeconds(0.3f);
        Assert.Equal("idle-1", Shown(hero));
    }

    [Fact]
    public void A_disabled_machine_holds_its_state_and_time()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        var anim = Machine(hero);
        anim.SetBool("isRunning", true);
        host.Step(6);
        float time = anim.GetNormalizedTime();
        anim.Enabled = false;
        host.Step(30);
        // Thirty frames would be 0.5 s, more than one and a half passes of Run, so exact equality
        // shows that the time stood still.
        Assert.Equal(time, anim.GetNormalizedTime());
        anim.Enabled = true;
        host.Step(1);
        Assert.True(anim.GetNormalizedTime() > time);
        Assert.Equal("Run", anim.GetCurrentStateName());
    }

    [Fact]
    public void Playing_frames_tracks_and_events_allocates_nothing_per_update()
    {
        using var host = new TestHost();
        var hero = AnimationScene.Character(host);
        hero.AddComponent<FakeImage>();
        var anim = Machine(hero);
        anim.SetBool("isRunning", true);
        host.Step(2);
        var animation = host.Runtime.Animation;
        // Drives the animation system alone instead of whole host frames. The trigger comes at
        // frames 0, 40, 80 and so on; Play asks for Cover at frame 30 and for Run at 70, repeating
        // every 80, so frame clips, events and a property track all get exercised.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                anim.SetFloat("movementSpeed", i);
                anim.SetFloat("not a parameter", 1f);   // logged once, then quietly ignored
                if (i % 40 == 0) anim.SetTrigger("Attack 1");
                if (i % 40 == 30) anim.Play(i % 80 == 30 ? "Cover" : "Run");
                animation.Update(1f / 60f);
            }
        }
        Run(200);
        // The unmeasured 200 frames before this absorb first-time work, such as logging the
        // unknown parameter, which would otherwise count as allocation.
        Assert.Equal(0, Allocations.SteadyState(() => Run(200)));
        Assert.True(hero.GetComponent<EventReceiver>()!.Footsteps > 0);
    }
}
