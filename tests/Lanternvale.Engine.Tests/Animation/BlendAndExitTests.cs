/*
 * Checks how the state machine picks a clip in a state with several, and when a transition with an
 * exit time may fire. Both concerns run on one small controller, which Setup loads onto a fresh
 * host and hero for each test. A test sets a parameter, steps time and reads the state name or
 * clip. The caller of Setup owns the host and disposes it.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Animation;

public class BlendAndExitTests
{
    /// <summary>
    /// Idle is 2 frames at 2 a second, so it lasts 1 s and seconds equal normalized time at speed
    /// 1. No default state is named; the tests rely on the machine starting in Idle, the first one
    /// listed.
    /// </summary>
    const string Json = """
    {
      "kind": "controller",
      "parameters": [ { "name": "movementSpeed", "type": "float" }, { "name": "bored", "type": "bool" } ],
      "clips": [
        { "name": "Idle", "frameRate": 2, "loop": true, "frames": [ "idle-0", "idle-1" ] },
        { "name": "Walk", "frameRate": 10, "loop": true, "frames": [ "run-0", "run-1" ] },
        { "name": "Run", "frameRate": 10, "loop": true, "frames": [ "attack-0", "attack-1" ] },
        { "name": "Yawn", "frameRate": 10, "frames": [ "armed-0" ] }
      ],
      "states": [
        { "name": "Idle", "clip": "Idle" },
        { "name": "Move", "blendParameter": "movementSpeed", "clips": [ { "clip": "Walk", "threshold": 3 }, { "clip": "Run", "threshold": 10 } ] },
        { "name": "Yawn", "clip": "Yawn" }
      ],
      "transitions": [
        { "from": "Idle", "to": "Move", "conditions": [ { "parameter": "movementSpeed", "mode": "greater", "value": 0.5 } ] },
        { "from": "Idle", "to": "Yawn", "exitTime": 0.5, "conditions": [ { "parameter": "bored", "mode": "if" } ] }
      ]
    }
    """;

    static (TestHost host, SceneObject hero, AnimationStateMachine anim) Setup()
    {
        var host = new TestHost();
        var hero = AnimationScene.Character(host, AnimationController.Parse("Blend", Json, "animation/Blend.json"));
        return (host, hero, hero.GetComponent<AnimationStateMachine>()!);
    }

    [Fact]
    public void A_state_with_two_clips_lists_both_and_shows_the_one_nearest_the_blend_parameter()
    {
        var (host, hero, anim) = Setup();
        using var _ = host;
        anim.SetFloat("movementSpeed", 4f);
        host.Step(2);
        Assert.Equal("Move", anim.GetCurrentStateName());
        Assert.Equal(new[] { "Walk", "Run" }, anim.GetCurrentClips().Select(c => c.Name));
        // At 4 the Walk threshold 3 is 1 away and the Run threshold 10 is 6 away; at 9 the
        // distances swap.
        Assert.Equal("Walk", anim.GetCurrentClip()!.Name);
        Assert.StartsWith("run-", hero.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        anim.SetFloat("movementSpeed", 9f);
        host.Step(1);
        Assert.Equal("Run", anim.GetCurrentClip()!.Name);
        Assert.StartsWith("attack-", hero.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void An_exit_time_on_a_looping_state_waits_for_that_point_of_a_pass()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        host.StepSeconds(0.2f);   // Idle lasts 1 s; its exit time is half way
        anim.SetBool("bored", true);
        host.StepSeconds(0.2f);
        // About 0.4 of the pass has run, short of 0.5, so the met condition alone is not enough;
        // 0.15 s more reaches 0.55.
        Assert.Equal("Idle", anim.GetCurrentStateName());
        host.StepSeconds(0.15f);
        Assert.Equal("Yawn", anim.GetCurrentStateName());
    }

    [Fact]
    public void An_exit_time_skipped_over_by_a_long_frame_still_counts()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        host.StepSeconds(0.4f);
        anim.SetBool("bored", true);
        // Speed 9 turns the 0.1 s frame into 0.9 s of clip time.
        anim.Speed = 9f;
        host.Runtime.Frame(0.1f);   // 0.4 → 1.3 of the clip: past this pass's exit point, short of the next one's
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(1.3f, anim.GetNormalizedTime(), 2);
        anim.Speed = 1f;
        // The exit point at 0.5 was crossed in the previous frame, and the transition follows on
        // this one although the next exit point, 1.5, is still ahead.
        host.Step(1);
        Assert.Equal("Yawn", anim.GetCurrentStateName());
    }
}
