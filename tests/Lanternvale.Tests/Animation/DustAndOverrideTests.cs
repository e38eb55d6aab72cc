/*
 * Tests the dust effects, which play once and remove themselves, and the override sets, which swap
 * the hero's clips without touching the state machine. The dust test builds its own host and
 * compares the sprites shown, frame by frame, with those of the sheet. The override tests read the
 * sets from the animation library, or use HeroRig to drive the hero into a state, switch the set
 * and compare what was there before and after. The tables Swaps and Shown hold the expected clips.
 */
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;

namespace Lanternvale.Tests.Animation;

public class DustTests
{
    [Theory]
    [InlineData("DustLand", "land")]
    [InlineData("DustRun", "run")]
    [InlineData("DustJump", "jump")]
    [InlineData("DustSlide", "slide")]
    public void A_dust_effect_plays_its_frames_once_and_removes_itself_at_the_end(string controller, string clip)
    {
        using var host = new TestHost();
        HeroAnimations.Load(host.Runtime, ContentLibrary.Default);
        SceneObject dust = null!;
        host.LoadScene("Dust", b =>
        {
            dust = b.Create("Dust");
            dust.AddComponent<SpriteRenderer>();
            dust.AddComponent<AnimationStateMachine>().Controller = host.Runtime.Animation.Library.GetController(controller);
            dust.AddComponent<timeVFX>();
        });
        var frames = HeroArt.Frames(ContentLibrary.Default, clip, HeroArt.DustSheet);
        var fps = host.Runtime.Animation.Library.GetController(controller).FindClip(clip)!.FrameRate;
        // The playing time in seconds: for instance, 6 frames at 12 a second would last 0.5 s.
        float length = frames.Count / fps;

        var shown = new List<Sprite>();
        int steps = 0;
        // The limit of 600 steps ends the loop if the effect never goes away; the assertion after
        // it then reports the failure.
        while (!dust.IsDestroyed && steps < 600)
        {
            host.Step();
            steps++;
            var sprite = dust.GetComponent<SpriteRenderer>()?.Sprite;
            // Records a sprite only when it differs from the last one, since a picture stays up
            // for several steps. If the clip began again before removal, its first frames would be
            // added twice and the final comparison would fail.
            if (!dust.IsDestroyed && sprite != null && (shown.Count == 0 || shown[^1] != sprite)) shown.Add(sprite);
        }
        Assert.True(dust.IsDestroyed, "the effect is still there");
        // Removal may come up to two steps after the clip's end but not before it, or the last
        // picture would be cut short.
        Assert.InRange(steps * TestHost.FrameDelta, length, length + 2 * TestHost.FrameDelta);
        Assert.Equal(frames, shown);
    }
}

public class OverrideSetTests
{
    // set, base clip, the clip shown instead (null: kept)
    public static TheoryData<string, string, string?> Swaps => new()
    {
        { "PlayerNormal", "idle", null }, { "PlayerNormal", "run", null }, { "PlayerNormal", "fall", null },
        { "PlayerWar", "idle", "war_idle" }, { "PlayerWar", "run", "war_run" }, { "PlayerWar", "rise", "war_rise" },
        { "PlayerWar", "fall", "war_fall" }, { "PlayerWar", "slide", null }, { "PlayerWar", "die", null },
        { "PlayerWar", "attack1", "war_attack1" }, { "PlayerWar", "attack2", "war_attack2" }, { "PlayerWar", "attack3", "war_attack3" },
        { "PlayerWar", "airattack", "war_airattack" }, { "PlayerNormal", "attack1", null },
        { "PlayerCrouch", "idle", "crouch_idle" }, { "PlayerCrouch", "run", "crouch_walk" }, { "PlayerCrouch", "rise", null },
        { "PlayerGrab", "idle", "grab_hold" }, { "PlayerGrab", "run", "push" }, { "PlayerGrab", "pull", null },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void Each_set_swaps_exactly_its_clips(string setName, string clip, string? replacement)
    {
        using var host = new TestHost();
        HeroAnimations.Load(host.Runtime, ContentLibrary.Default);
        var set = host.Runtime.Animation.Library.GetOverrideSet(setName);
        // A clip the set leaves alone has no replacement, so both sides are null for the rows
        // marked as kept.
        Assert.Equal(replacement, set.ReplacementFor(clip)?.Name);
        // Counts the rows of this set that name a replacement, 8 for PlayerWar and 0 for
        // PlayerNormal, and requires the set to hold just as many pairs. A swap added to a set
        // therefore needs a row in Swaps too.
        int expected = Swaps.Count(row => (string)row[0] == setName && row[2] != null);
        Assert.Equal(expected, set.Pairs.Count());
    }

    // set, stages, expected state, the sheet clip shown
    public static TheoryData<string, string, string, string> Shown => new()
    {
        { "PlayerNormal", "", "Idle", "idle" },
        { "PlayerWar", "", "Idle", "war_idle" },
        { "PlayerWar", "movementSpeed=10", "Run", "war_run" },
        { "PlayerWar", "isGrounded=false, yvelocity=5", "Rise", "war_rise" },
        { "PlayerWar", "isGrounded=false, yvelocity=-5 | DoubleJump=true, yvelocity=30, ~1", "AirJumpRise", "war_rise" },
        { "PlayerWar", "Ability=true", "Slide", "slide" },
        { "PlayerCrouch", "", "Idle", "crouch_idle" },
        { "PlayerCrouch", "movementSpeed=3", "Run", "crouch_walk" },
        { "PlayerGrab", "", "Idle", "push" },
        { "PlayerGrab", "movementSpeed=10", "Run", "push" },
        { "PlayerGrab", "Pull=5, movementSpeed=5", "Pull", "pull" },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void A_set_changes_the_picture_and_keeps_the_state_its_time_and_the_parameters(string setName, string stages, string state, string clip)
    {
        using var rig = new HeroRig();
        // Empty stages set no parameter and just let three frames pass, which leaves the hero in
        // Idle.
        rig.Play(stages);
        Assert.Equal(state, rig.State);
        // Reads each parameter both as a float and as a bool, so the snapshot need not ask for its
        // type.
        var values = rig.Anims.Controller.Parameters.Select(p => (rig.Machine.GetFloat(p.Name), rig.Machine.GetBool(p.Name))).ToList();
        float time = rig.Machine.GetNormalizedTime();

        rig.Machine.OverrideSet = rig.Host.Runtime.Animation.Library.GetOverrideSet(setName);
        Assert.Same(rig.Anims.Controller, rig.Machine.Controller);
        // Compared before another frame runs, so the time must be exactly equal: swapping the set
        // may not restart or move the clip.
        Assert.Equal(time, rig.Machine.GetNormalizedTime());
        // The renderer gets the new set's picture when the machine next runs, so one frame must
        // pass before the picture is checked.
        rig.Host.Step();
        Assert.Equal(state, rig.State);
        rig.AssertShows(clip);
        Assert.Equal(values, rig.Anims.Controller.Parameters.Select(p => (rig.Machine.GetFloat(p.Name), rig.Machine.GetBool(p.Name))).ToList());
    }

    [Fact]
    public void The_grab_hold_pose_is_the_first_push_frame_held_still()
    {
        using var rig = new HeroRig();
        rig.Machine.OverrideSet = rig.Anims.Grab;
        // Checked on each of 120 frames, long enough for an ordinary clip to move on, so a hold
        // that started to animate would be caught.
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Step();
            Assert.Same(HeroRig.Frames("push")[0], rig.Renderer.Sprite);
        }
    }

    [Fact]
    public void Every_set_builds_on_the_hero_controller()
    {
        using var host = new TestHost();
        var a = HeroAnimations.Load(host.Runtime, ContentLibrary.Default);
        // The same instance is required, because a set is put on a machine that goes on running
        // this controller.
        foreach (var set in new[] { a.Normal, a.War, a.Crouch, a.Grab })
            Assert.Same(a.Controller, set.BaseController);
    }
}
