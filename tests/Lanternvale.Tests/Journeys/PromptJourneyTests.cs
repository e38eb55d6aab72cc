using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Every interaction point of every scene the player walks (doors, the bed, the calendar, the board,
/// the shop, the trader, the towers): walked up to from a few steps off, and stopped at within a tile,
/// its prompt shows in the picture, clear of the interface, and names the key apart from the action.
/// </summary>
public class PromptJourneyTests
{
    static readonly string[] Scenes = { SceneNames.House, "Village", SceneNames.Forest, "Forest Camp" };

    public static IEnumerable<object[]> Points()
    {
        foreach (var scene in Scenes)
        {
            using var host = Load(scene);
            foreach (var (name, x) in Stations(host.Runtime)) yield return new object[] { scene, name, x };
        }
    }

    static TestHost Load(string scene)
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step();
        return host;
    }

    // a prompt's station is the object it floats over
    static IEnumerable<(string Name, float X)> Stations(Runtime runtime) =>
        runtime.FindAll<WorldText>(includeInactive: true)
            .Where(t => t.Owner.Name == "Prompt" && t.Owner.Transform.Parent != null)
            .Select(t => (t.Owner.Transform.Parent!.Owner.Name, t.Owner.Transform.Parent!.Position.X))
            .ToList();

    [Fact]
    public void Every_kind_of_point_is_among_them()
    {
        var names = Points().Select(p => (string)p[1]).ToList();
        foreach (var kind in new[] { "Bed", "Calendar", "Door to Village", "Door to House", "Shop", "Trader", "Quest Board", "Teleport Tower" })
            Assert.Contains(names, n => n.StartsWith(kind, StringComparison.Ordinal));
    }

    sealed class Visit(Runtime runtime, Lanternvale.Levels.LevelMap map, Vector3 station) : Journey(runtime)
    {
        public override IEnumerable<string?> Run()
        {
            foreach (var s in Until(() => Movement is { Enabled: true, isGrounded: true }, "stood up")) yield return s;
            foreach (var s in TalkThrough()) yield return s;
            // set down a few steps off, on whichever side has open floor, then walked up to it
            int floor = (int)MathF.Round(station.Y);
            float side = Open((int)MathF.Floor(station.X - 3f), floor) ? -1f : 1f;
            Mover.Transform.Position = new Vector3(station.X + 3f * side, station.Y + Lanternvale.Game.Players.PlayerCharacter.FeetBelowCentre + 0.05f, 0f);
            Mover.rb.Velocity = Vector2.Zero;
            foreach (var s in Frames(20)) yield return s;
            foreach (var s in TalkThrough()) yield return s;
            foreach (var s in WalkTo(station.X + side * 0.6f)) yield return s;
            foreach (var s in TalkThrough()) yield return s;
            foreach (var s in Frames(10)) yield return s;
        }

        bool Open(int x, int y) => !map.IsSolidAt(x, y) && !map.IsSolidAt(x, y + 1);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Walking_up_to_a_point_shows_its_prompt_in_view(string scene, string station, float x)
    {
        using var host = Load(scene);
        var map = Lanternvale.Levels.WorldLevels.MapOf(Lanternvale.ContentLibrary.Default, scene)!;
        var point = host.Runtime.FindAll<WorldText>(includeInactive: true)
            .Where(t => t.Owner.Name == "Prompt" && t.Owner.Transform.Parent?.Owner.Name == station)
            .Select(t => t.Owner.Transform.Parent!.Position).OrderBy(p => Math.Abs(p.X - x)).First();
        var journey = new Visit(host.Runtime, map, point);
        journey.Play(host);

        var prompt = host.Runtime.FindAll<WorldText>(includeInactive: true)
            .Where(t => t.Owner.Name == "Prompt" && t.Owner.Transform.Parent?.Owner.Name == station)
            .OrderBy(t => Math.Abs(t.Owner.Transform.Parent!.Position.X - x)).First();
        Assert.True(prompt.Owner.ActiveInHierarchy, $"{station} at x {x}: no prompt; the player stands at {journey.Feet}");
        Assert.False(string.IsNullOrWhiteSpace(prompt.Text));
        Assert.DoesNotContain("{", prompt.Text);

        // in the picture, clear of the interface, and the key set apart from what it does
        var camera = host.Runtime.MainCamera!;
        var at = camera.WorldToScreen(prompt.Transform.Position);
        Assert.InRange(at.X, 0f, camera.ViewPixels.X);
        Assert.InRange(at.Y, 0f, camera.ViewPixels.Y);
        float toScreen = host.Runtime.Display.Height / camera.ViewPixels.Y;
        foreach (var (name, rect) in ViewCheck.Interface(host.Runtime))
            Assert.False(rect.Contains(at * toScreen), $"{station}'s prompt at {at} is under {name}");
        if (station != "Trader")
            Assert.Matches(@"^\S+: [a-z]", prompt.Text);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Shift")]
    [InlineData("Tab")]
    public void No_prompt_names_an_action_that_reads_as_a_key(string key)
    {
        foreach (var text in new[]
                 {
                     Lanternvale.Levels.DoorPlacer.DoorPrompt, Lanternvale.Levels.InteractionPlacer.BedPrompt,
                     Lanternvale.Levels.InteractionPlacer.CalendarPrompt, Lanternvale.Levels.TowerPlacer.TowerPrompt,
                     Lanternvale.Levels.TradePlacer.ShopPrompt, Lanternvale.Levels.TradePlacer.BoardPrompt,
                 })
            Assert.DoesNotContain(key, text.Split(':')[1], StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>
/// The village walked across both edges of its camera zones and back, standing idle and jumping at the
/// foot of the rise where the second zone begins: on every frame the player is in view, clear of the HUD.
/// </summary>
public class ZoneEdgeJourneyTests
{
    sealed class RiseWalk(Runtime runtime) : Journey(runtime)
    {
        public override IEnumerable<string?> Run()
        {
            foreach (var s in Until(() => Movement is { Enabled: true, isGrounded: true }, "stood up")) yield return s;
            foreach (var s in TalkThrough()) yield return s;
            foreach (var s in Walk("d", () => Feet.X > 43.2f, "walked to the foot of the rise")) yield return s;
            Mark("at the foot of the rise");
            foreach (var s in Frames(120)) yield return s;   // idle there: the zone beyond has taken over
            foreach (var s in Tap("space", held: 3, after: 60)) yield return s;
            foreach (var s in Walk("d", () => Feet.X > 60f, "walked past the first zone's end")) yield return s;
            foreach (var s in Frames(60)) yield return s;
            foreach (var s in Walk("a", () => Feet.X < 40f, "walked back below the rise")) yield return s;
            foreach (var s in Frames(60)) yield return s;
            foreach (var s in Walk("d", () => Feet.X > 95f, "walked to the road east")) yield return s;
            Mark("end");
        }
    }

    [Fact]
    public void The_village_rise_and_its_zone_edges_keep_the_player_in_view_both_ways()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        Lanternvale.Tests.Trade.StoryTold.Mark(host.Prefs);
        host.Runtime.Scenes.LoadNow("Village");
        var journey = new RiseWalk(host.Runtime);
        journey.Play(host);
        Assert.Contains("end", journey.Reached);
    }
}

/// <summary>The house and the camp walked from end to end and back, jumping where the way is blocked, the view checked on every frame.</summary>
public class EndToEndJourneyTests
{
    sealed class Across(Runtime runtime, float east, float west) : Journey(runtime)
    {
        public override IEnumerable<string?> Run()
        {
            foreach (var s in Until(() => Movement is { Enabled: true, isGrounded: true }, "stood up")) yield return s;
            foreach (var s in TalkThrough()) yield return s;
            foreach (var s in Walk("d", () => Feet.X > east, $"walked east past x {east}")) yield return s;
            foreach (var s in Frames(60)) yield return s;
            foreach (var s in Walk("a", () => Feet.X < west, $"walked west past x {west}")) yield return s;
            foreach (var s in Frames(60)) yield return s;
            Mark("end");
        }
    }

    [Theory]
    [InlineData("House", 40f, 4f)]
    [InlineData("Forest Camp", 43f, 5f)]
    public void A_scene_walked_end_to_end_keeps_the_player_in_view(string scene, float east, float west)
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        Lanternvale.Tests.Trade.StoryTold.Mark(host.Prefs);
        host.Runtime.Scenes.LoadNow(scene);
        var journey = new Across(host.Runtime, east, west);
        journey.Play(host);
        Assert.Contains("end", journey.Reached);
    }
}
