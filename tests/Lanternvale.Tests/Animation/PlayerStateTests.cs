/*
 * Plays scripted parameter changes into a HeroRig and checks the state the hero ends in and the
 * sprite frames its renderer shows. A script is a string of stages split by "|", each stage a list
 * of settings. The theories take their scripts from the Cases and EveryState tables, while the
 * facts write their own and go on to step the rig's host to check timing, one-time events and the
 * calls counted by the rig's Climber. Each test builds its own rig and disposes it, so no
 * parameter carries over from one test to the next.
 */
using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Animation;

/// <summary>The parameters the player's components set, played into the hero's controller.</summary>
public class PlayerStateTests
{
    /// <summary>
    /// The two differ only in the sign of yvelocity, which decides between Rise and Fall. Other
    /// scripts use them as a first stage, and a setting holds until a later stage changes it, so
    /// the hero is still off the ground in the stages that follow.
    /// </summary>
    const string InAirRising = "isGrounded=false, yvelocity=12";
    const string InAirFalling = "isGrounded=false, yvelocity=-12";

    // stages, expected state, a clip whose frame is on the renderer
    public static TheoryData<string, string, string> Cases => new()
    {
        { "", "Idle", "idle" },
        { "movementSpeed=10", "Run", "run" },
        { "movementSpeed=0.05", "Idle", "idle" },
        { "movementSpeed=10 | movementSpeed=0", "Idle", "idle" },
        { InAirRising, "Rise", "rise" },
        { InAirFalling, "Fall", "fall" },
        { $"{InAirRising} | yvelocity=-3", "Fall", "fall" },
        { $"{InAirFalling} | isGrounded=true, yvelocity=0", "Idle", "idle" },
        { $"{InAirFalling} | isGrounded=true, yvelocity=0, movementSpeed=10", "Run", "run" },
        // air jump: the flip, then rising or falling without a second flip
        { $"{InAirFalling} | DoubleJump=true, yvelocity=35", "AirJump", "airjump" },
        { $"{InAirFalling} | DoubleJump=true, yvelocity=35, ~1", "AirJumpRise", "rise" },
        { $"{InAirFalling} | DoubleJump=true, yvelocity=35, ~0.2 | yvelocity=-5, ~1", "AirJumpFall", "fall" },
        { $"{InAirFalling} | DoubleJump=true, yvelocity=35 | isGrounded=true, DoubleJump=false, yvelocity=0", "Idle", "idle" },
        // the jump flag came in while the ground flag still lagged a frame
        { "movementSpeed=10 | isGrounded=false, DoubleJump=true, yvelocity=35, movementSpeed=0", "AirJump", "airjump" },
        // walls: holding still on the wall is the slide pose; climb input clears the slide flag
        { "isGrounded=false, isWallSliding=true, yvelocity=-0.5, isClimb=0.5", "WallSlide", "wallslide" },
        { "isGrounded=false, isClimb=10, yvelocity=10", "WallClimb", "wallclimb" },
        { "isGrounded=false, isClimb=10, yvelocity=-10", "WallClimb", "wallclimb" },
        { "isGrounded=false, isWallSliding=true | isWallSliding=false, isClimb=10, yvelocity=10", "WallClimb", "wallclimb" },
        { "isGrounded=false, isClimb=10, yvelocity=10 | isWallSliding=true, isClimb=0.3, yvelocity=-0.3", "WallSlide", "wallslide" },
        { "isGrounded=false, isClimb=10, yvelocity=-10 | isGrounded=true, isClimb=0, yvelocity=0", "Idle", "idle" },
        { $"isGrounded=false, isWallSliding=true | isWallSliding=false, DoubleJump=true, yvelocity=35", "AirJump", "airjump" },
        // ledges beat walls
        { "isGrounded=false, isWallSliding=true, canClimbLedge=true", "LedgeHang", "ledgehang" },
        { "isGrounded=false, isClimb=10, canClimbLedge=true", "LedgeHang", "ledgehang" },
        { "isGrounded=false, canClimbLedge=true | canClimbLedge=false, ClimbLedge=true", "LedgeClimb", "ledgeclimb" },
        // slide, push and pull
        { "Ability=true, movementSpeed=10", "Slide", "slide" },
        { "Ability=true | Ability=false", "Idle", "idle" },
        { "Ability=true | Ability=false, isGrounded=false, yvelocity=-3", "Fall", "fall" },
        { "Ability=true | DoubleJump=true, isGrounded=false, yvelocity=20 | Ability=false, yvelocity=-3", "AirJumpFall", "fall" },
        { "Push=10, movementSpeed=10", "Push", "push" },
        { "Pull=1, movementSpeed=10", "Pull", "pull" },
        { "Push=10, movementSpeed=10 | Push=0, movementSpeed=0", "Idle", "idle" },
        // dying, and back
        { "Die=true", "Die", "die" },
        { "Die=true, ~3", "Die", "die" },
        { "Die=true | Die=false", "Idle", "idle" },
        { "Die=true | Die=false, movementSpeed=10", "Run", "run" },
    };

    /// <summary>
    /// Both the state and the picture are checked because neither proves the other: AirJumpRise
    /// shows the same clip as Rise, and a right state name says nothing about what reached the
    /// renderer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Parameters_reach_the_state_and_show_its_clip(string stages, string state, string clip)
    {
        // Cases that never mention isGrounded count on the rig starting on the ground:
        // movementSpeed=10 alone has to give Run, not Fall.
        using var rig = new HeroRig();
        rig.Play(stages);
        Assert.Equal(state, rig.State);
        rig.AssertShows(clip);
    }

    // Every state the parameters can put the hero in, and the way there.
    public static TheoryData<string> EveryState => new()
    {
        "", "movementSpeed=10", InAirRising, InAirFalling,
        $"{InAirFalling} | DoubleJump=true, yvelocity=35",
        $"{InAirFalling} | DoubleJump=true, yvelocity=35, ~1",
        $"{InAirFalling} | DoubleJump=true, yvelocity=35, ~0.2 | yvelocity=-5, ~1",
        "isGrounded=false, isWallSliding=true", "isGrounded=false, isClimb=10, yvelocity=10",
        "isGrounded=false, canClimbLedge=true", "isGrounded=false, canClimbLedge=true | canClimbLedge=false, ClimbLedge=true",
        "Ability=true", "Push=10", "Pull=10",
    };

    /// <summary>
    /// Each script leads to a living state first, then Die is raised on top with the other
    /// parameters left as they were, so Die has to win against whatever was holding that state.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryState))]
    public void Dying_wins_from_any_state_and_the_die_clip_plays_once(string stages)
    {
        using var rig = new HeroRig();
        rig.Play(stages);
        // Kept for the last assertion: if a script already ended in Die, the checks in between
        // would prove nothing about the change into it.
        var before = rig.State;
        // The stage is kept very short so that the first frame of the die clip is still on the
        // renderer when it is compared by reference just below.
        rig.Play("Die=true, ~0.02");
        Assert.Equal("Die", rig.State);
        Assert.Same(HeroRig.Frames("die")[0], rig.Renderer.Sprite);
        rig.Host.StepSeconds(3f);
        Assert.Equal("Die", rig.State);
        Assert.Same(HeroRig.Frames("die")[^1], rig.Renderer.Sprite);   // holds the last frame, no loop
        Assert.NotEqual("Die", before);
    }

    /// <summary>
    /// The hero dies while falling, so the last stage must set the ground flag as well as clear
    /// Die. With Die cleared alone, the parameters still held would lead to Fall.
    /// </summary>
    [Fact]
    public void The_respawn_on_the_ground_stands_the_hero_up_again()
    {
        using var rig = new HeroRig();
        rig.Play($"{InAirFalling} | Die=true, ~2 | Die=false, isGrounded=true, yvelocity=0");
        Assert.Equal("Idle", rig.State);
        rig.AssertShows("idle");
    }

    /// <summary>
    /// DoubleJump is held true the whole time, so a controller that reacted to the flag's value
    /// alone would start the flip again as soon as it ended.
    /// </summary>
    [Fact]
    public void The_air_jump_flip_plays_once_per_air_jump()
    {
        using var rig = new HeroRig();
        rig.Play($"{InAirFalling} | DoubleJump=true, yvelocity=35");
        int flips = 0;
        // Starts as AirJump, because the flip is already running. Only a change from another state
        // into AirJump counts, so this first flip is left out and the expected count is zero.
        var last = rig.State;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Step();
            if (rig.State == "AirJump" && last != "AirJump") flips++;
            last = rig.State;
        }
        Assert.Equal(0, flips);   // the one that started above, and no more while "DoubleJump" stays true
        // yvelocity is still 35 when the flip ends, so the hero goes on rising; it also proves
        // that the loop ran past the end of the flip.
        Assert.Equal("AirJumpRise", rig.State);

        // land, jump off the ground, air jump again: a new flip
        rig.Play("isGrounded=true, DoubleJump=false, yvelocity=0 | isGrounded=false, yvelocity=30 | DoubleJump=true");
        // DoubleJump was cleared on landing and raised again in a stage of its own after the
        // take-off, and that fresh rise is what allows a second flip.
        Assert.Equal("AirJump", rig.State);
    }

    [Fact]
    public void The_ledge_climb_calls_FinishLedgeClimb_once_at_its_end_and_the_hero_stands()
    {
        using var rig = new HeroRig();
        rig.Play("isGrounded=false, canClimbLedge=true | canClimbLedge=false, ClimbLedge=true, ~0");
        var clip = rig.Anims.Controller.FindClip("ledgeclimb")!;
        int frames = 0;
        // The frame limit ends the loop if the call never comes; the count check after it then
        // fails with 0 instead of the test hanging.
        while (rig.Climber.Calls == 0 && frames < 600)
        {
            rig.Host.Step();
            frames++;
            // Checked only while the call is still due: in the step that makes the call the hero
            // already changes to the standing picture.
            if (rig.Climber.Calls == 0)
            {
                Assert.Equal("LedgeClimb", rig.State);
                rig.AssertShows("ledgeclimb");
            }
        }
        Assert.Equal(1, rig.Climber.Calls);
        // The climb can only end on a whole step, so the measured time may miss the clip's length
        // by up to one frame either way.
        Assert.InRange(frames * TestHost.FrameDelta, clip.Length - TestHost.FrameDelta, clip.Length + TestHost.FrameDelta);
        // the moment the player has been moved onto the ledge shows it standing there
        Assert.Same(HeroRig.Frames("idle")[0], rig.Renderer.Sprite);

        rig.Host.Step();   // the ground probe still lags a frame behind the move
        // The script left isGrounded false and nothing here has raised it yet, so Idle must hold
        // where the in-air parameters would otherwise give Fall.
        Assert.Equal("Idle", rig.State);
        // The extra time after landing would bring out a late second call.
        rig.Play("isGrounded=true, ~2");
        Assert.Equal(1, rig.Climber.Calls);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void A_climb_whose_flag_is_never_cleared_still_calls_FinishLedgeClimb_only_once()
    {
        using var rig = new HeroRig();
        // ClimbLedge now stays true after the call, which keeps the hero in LedgeClimb; a call
        // repeated on every frame or loop would push the count above one.
        rig.Climber.ClearsFlag = false;
        rig.Play("isGrounded=false, canClimbLedge=true | canClimbLedge=false, ClimbLedge=true, ~3");
        Assert.Equal(1, rig.Climber.Calls);
        Assert.Equal("LedgeClimb", rig.State);
    }

    [Fact]
    public void A_second_ledge_climbs_and_finishes_again()
    {
        using var rig = new HeroRig();
        // Ends on the ground, so the same script can be played twice on one rig. Calls adds up
        // over both rounds, hence the expected 2.
        const string Climb = "isGrounded=false, canClimbLedge=true | canClimbLedge=false, ClimbLedge=true, ~1 | isGrounded=true, ~0.5";
        rig.Play(Climb);
        rig.Play(Climb);
        Assert.Equal(2, rig.Climber.Calls);
    }
}
