/*
 * Crosses the forest headless with keyboard, gamepad and touch, then checks the run speed in two
 * scenes and the campfire's animation. The three crossings share Cross, which plays a
 * ForestJourney and judges where it ended and what it measured. Throughout, content is registered
 * before a scene loads, and objects are looked up only afterwards.
 */
using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Journeys;

public class ForestJourneyTests
{
    [Fact]
    public void The_forest_can_be_crossed_with_the_keyboard() => Cross(JourneyControls.Keyboard);

    // jump, slide, grab, wall jumps and the ledge, with nothing but a pad
    [Fact]
    public void The_forest_can_be_crossed_with_a_gamepad_alone() => Cross(JourneyControls.Gamepad);

    // the same through the on-screen controls of touch play, fingers on the pad and the buttons at once
    [Fact]
    public void The_forest_can_be_crossed_on_the_touch_screen_alone() => Cross(JourneyControls.Touch);

    static void Cross(JourneyControls controls)
    {
        using var host = new TestHost();
        if (controls == JourneyControls.Touch)
        {
            // Both preferences are written before the content is registered and the scene loads,
            // so the touch choice is already there at the start.
            host.Prefs.SetInt("HasChosen", 1);
            host.Prefs.SetInt("Touchscreen", 1);
        }
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        // the on-screen controls are laid out by the first frames
        if (controls == JourneyControls.Touch) host.Step(3);
        var journey = new ForestJourney(host.Runtime, controls);
        journey.Play(host);

        Assert.Contains("end", journey.Reached);
        Assert.InRange(journey.Feet.X, 110f, 112f);           // on the plateau past the shaft
        Assert.InRange(journey.Feet.Y, 20.95f, 21.1f);
        // Measured after letting go, so a crate that slid back below 2 would fail here although
        // the push itself had succeeded.
        Assert.True(journey.CrateMoved >= 2f, $"the crate moved {journey.CrateMoved}");
        Assert.InRange(journey.ClingDrift, -0.05f, 0.05f);    // clinging holds still
    }
}

public class SafeZoneSpeedTests
{
    [Theory]
    [InlineData("Forest", 10f)]
    [InlineData("Forest Camp", 7f)]
    public void The_player_runs_at_the_scenes_speed(string scene, float speed)
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        var movement = host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        host.Press("<Keyboard>/d");
        // The speed is read after 0.3 seconds of running, so the player must have reached full
        // speed by then.
        host.StepSeconds(0.3f);
        Assert.Equal(speed, movement.rb.Velocity.X, 2);
    }
}

public class CampTests
{
    [Fact]
    public void The_campfire_burns()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest Camp");
        var fire = host.Runtime.FindByName("campfire_0")!;
        var renderer = fire.GetComponent<Lanternvale.Engine.Rendering.SpriteRenderer>()!;
        var seen = new HashSet<string>();
        // The set keeps each name once, so over these 60 frames a frozen animation would leave one
        // entry instead of three.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(renderer.Sprite!.Name);
        }
        Assert.Equal(new[] { "campfire_0", "campfire_1", "campfire_2" }, seen.OrderBy(n => n));
    }
}
