/*
 * Loads the game's registered content into a test host, steps it by frames or game seconds, and
 * checks what the runtime then holds. Each test gets its own host from Open and disposes it, so
 * nothing a test does to a scene reaches the next one through the host. The tests act through
 * components found at run time, or through tapped keys, and must step before asserting, since
 * fades, range checks and camera zones are worked out while frames run. Together they cover the
 * screen cover, travel between scenes, camera limits, recovery from a failed load, and allocation
 * per frame.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Scenes;

/// <summary>The connected world on the real content: the cover, the ways between scenes, the camera zones.</summary>
public class WorldTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The content has to be registered
    /// before LoadNow can find a scene by name, and the two steps let the scene's components run
    /// before a test looks at them.
    /// </summary>
    static TestHost Open(string scene, int width = 1280, int height = 720)
    {
        var host = new TestHost();
        host.Runtime.Display.SetSize(width, height);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(2);
        return host;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(333, 1021)]   // tall and narrow: the reference height does not decide the cover
    [InlineData(3840, 1100)]
    public void The_cover_fills_the_whole_window_at_any_size_and_clears_again(int width, int height)
    {
        using var host = Open("Village", width, height);
        var transition = host.Runtime.Find<TransitionManager>()!;
        transition.TransitionEnter();
        // The fade has to be finished within 0.6 s of game time, because the next check wants an
        // alpha of exactly 1, not a value near it.
        host.StepSeconds(0.6f);
        var cover = host.Runtime.FindFirst<ScreenCover>()!;
        Assert.Equal(1f, cover.alpha);
        var rect = cover.cover!.Rect.ScreenRect;
        // The cover may overshoot the window but not fall short on any side: at 333x1021 its right
        // edge must reach 333 and its bottom 1021.
        Assert.True(rect.X <= 0 && rect.Y <= 0 && rect.Right >= width && rect.Bottom >= height, $"the cover spans {rect} of {width}x{height}");
        Assert.True(cover.cover.IsActiveAndEnabled);
        transition.TransitionOut();
        host.StepSeconds(0.6f);
        Assert.Equal(0f, cover.alpha);
        Assert.False(cover.cover.Enabled);
    }

    /// <summary>
    /// Collects each destination offered by the teleports of four scenes, loading them one after
    /// another in the same host. The named routes are asserted first because Assert.All passes on
    /// an empty list. A destination's scene is looked up by name, while its point is only checked
    /// as being set, not as lying inside the level.
    /// </summary>
    [Fact]
    public void Every_scene_change_of_the_world_leads_to_a_scene_and_a_point_that_exist()
    {
        using var host = Open("House");
        var ways = new List<(string From, TeleportPosition To)>();
        foreach (var scene in new[] { "House", "Village", "Forest", "Forest Camp" })
        {
            host.Runtime.Scenes.LoadNow(scene);
            host.Step();
            foreach (var t in host.Runtime.FindAll<TeleportSystem>())
                foreach (var d in t.teleportPositions) ways.Add((scene, d));
        }
        Assert.Contains(ways, w => w.From == "House" && w.To.levelTujuan == "Village");
        Assert.Contains(ways, w => w.From == "Village" && w.To.levelTujuan == "House");
        Assert.Contains(ways, w => w.From == "Village" && w.To.levelTujuan == "Forest");
        Assert.Contains(ways, w => w.From == "Forest" && w.To.levelTujuan == "Village");
        Assert.Contains(ways, w => w.From == "Village" && w.To.levelTujuan == "Forest Camp");
        Assert.All(ways, w =>
        {
            Assert.True(host.Runtime.Scenes.Exists(w.To.levelTujuan), w.To.levelTujuan);
            Assert.True(w.To.hasTargetPosition);
        });
    }

    [Fact]
    public void The_village_tower_lists_the_forest_and_the_camp_each_with_its_picture()
    {
        using var host = Open("Village");
        var tower = host.Runtime.FindFirst<TowerSelector>()!;
        var names = new List<string>();
        foreach (var d in tower.teleport.teleportPositions) names.Add(d.levelTujuan);
        // Compares the whole sequence, so an extra, missing or reordered destination fails.
        Assert.Equal(new[] { "Forest", "Forest Camp" }, names);
        Assert.All(tower.teleport.teleportPositions, d => Assert.NotNull(d.spriteTower));
    }

    [Fact]
    public void The_forest_tower_on_the_plateau_jumps_back_to_the_start_of_the_trail()
    {
        using var host = Open("Forest");
        var tower = host.Runtime.FindFirst<TowerSelector>()!;
        var names = new List<string>();
        foreach (var d in tower.teleport.teleportPositions) names.Add(d.levelTujuan);
        Assert.Equal(new[] { "Forest", "Village", "Forest Camp" }, names);
        var hub = host.Runtime.FindFirst<Player>()!;
        // Puts the player one unit above the tower and gives it half a second to come into range;
        // the key taps below rely on InRange being true.
        hub.Transform.Position = tower.Transform.Position + new Vector3(0, 1, 0);
        host.StepSeconds(0.5f);
        Assert.True(tower.InRange);
        host.Tap("<Keyboard>/x");
        host.Tap("<Keyboard>/x");
        host.StepSeconds(2f);
        // The jump ends in the scene it began in, so the name alone proves nothing. The X range on
        // the next line shows that the player really moved.
        Assert.Equal("Forest", host.Runtime.Scenes.ActiveScene.Name);
        Assert.InRange(hub.Transform.Position.X, 5f, 8f);
        Assert.True(hub.rb.Simulated && hub.playerMovement.Enabled);
    }

    [Fact]
    public void The_forest_bounds_the_camera_by_region_as_the_player_moves_along()
    {
        using var host = Open("Forest");
        var zones = host.Runtime.FindAll<ConfinerCollider>();
        Assert.True(zones.Count >= 3);
        var confiner = host.Runtime.FindFirst<CameraConfiner>()!;
        var player = host.Runtime.FindFirst<Player>()!;
        var seen = new List<Collider?>();
        foreach (float x in new[] { 20f, 78f, 135f })
        {
            // Moves the player directly instead of walking it, then allows three frames for the
            // confiner to take up the zone at the new place.
            player.Transform.Position = new Vector3(x, 24f, 0f);
            host.Step(3);
            var shape = confiner.BoundingShape;
            Assert.NotNull(shape);
            Assert.Contains(zones, z => z.GetComponent<Collider>() == shape);
            var (min, max) = shape!.Bounds;
            // Only the horizontal extent is compared; the fixed height of 24 is not checked
            // against the zone.
            Assert.InRange(x, min.X, max.X);
            seen.Add(shape);
        }
        // Three samples must give three different shapes; one zone serving two of them would leave
        // a count of 2.
        Assert.Equal(3, new HashSet<Collider?>(seen).Count);
    }

    [Fact]
    public void A_player_frozen_before_a_load_of_a_scene_that_is_not_there_gets_the_picture_and_control_back()
    {
        using var host = Open("Village");
        var hub = host.Runtime.FindFirst<Player>()!;
        // Freezes the player first, as a door would before travelling, so the final check can tell
        // whether the failed load gave control back.
        hub.Disable();
        host.Runtime.Find<LevelManager>()!.LoadScene("Atlantis");
        host.StepSeconds(1.7f);
        Assert.Equal("Village", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(0f, host.Runtime.FindFirst<ScreenCover>()!.alpha);
        Assert.True(hub.rb.Simulated && hub.playerMovement.Enabled);
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("\"Atlantis\""));
    }

    [Fact]
    public void Village_frames_with_a_panel_open_allocate_nothing()
    {
        // the title track and the village's are asked for at start: mixed first, both have started before the count
        Sound.GameSounds.Of(ContentLibrary.Default).FinishMusic();
        using var host = Open("Village");
        host.StepSeconds(1f);
        host.Tap("<Keyboard>/i");
        host.Step(30);
        var shell = host.Runtime.FindFirst<PlayerContainer>()!;
        // Without this check a tap that opened nothing would leave the test measuring ordinary
        // frames.
        Assert.Equal("Inventory", shell.OpenPanel?.Name);
        // rounds of two seconds: a method the tiered JIT promotes once shows in one round, not in all
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(120), warmupRounds: 0, measuredRounds: 4));
        // A time scale of zero shows that the measured frames, four rounds of 120, ended with the
        // game still paused behind the panel.
        Assert.Equal(0f, host.Time.TimeScale);
    }
}
