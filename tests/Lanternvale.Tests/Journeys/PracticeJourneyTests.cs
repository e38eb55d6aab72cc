using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>The "Practice" course played with the keyboard, on the alternative controller.</summary>
public class PracticeJourneyTests
{
    static JumpStone Stone(TestHost host, int jumps) =>
        host.Runtime.FindByName("Jump Stone " + jumps)!.GetComponent<JumpStone>()!;

    [Fact]
    public void A_stone_stores_its_jumps_and_the_course_is_crossed_with_wall_jumps_air_control_and_an_air_jump()
    {
        using var c = new PracticeCourse();
        Assert.Equal(0, c.Runner.amountOfJump);
        float y0 = c.Feet.Y;
        c.Tap("space");
        c.Host.Step(20);
        Assert.Equal(y0, c.Feet.Y, 2);                   // no stored jumps: no jump from the ground

        // the "2" stone: its prompt shows while the runner stands there, interact stores the count
        var stone = Stone(c.Host, 2);
        c.RunTo(stone.Transform.Position.X - 0.2f);
        c.Host.Step(10);
        Assert.True(stone.prompt!.ActiveSelf);
        Assert.Equal(stone.dimColor, stone.label!.Color);
        c.Tap("x");
        c.Host.Step();
        Assert.Equal(2, c.Host.Prefs.GetInt(PrefKeys.Jump));
        Assert.Equal(2, c.Runner.amountOfJump);
        Assert.Equal(stone.litColor, stone.label.Color);

        // off the start into the shaft, then up its far wall by wall jumps to the ledge
        c.RunTo(15.6f);
        c.ClimbWall(13f);

        // the gap: a running jump, steering in the air
        c.Hold("d");
        c.Until(() => c.Feet.X >= 31.3f, "reached the gap");
        c.Tap("space");
        c.Until(() => c.Runner.isGrounded && c.Feet.X > 36f, "landed across the gap", 3f);
        Assert.InRange(c.Feet.Y, 12.9f, 13.05f);

        // the wide gap needs the air jump
        c.Until(() => c.Feet.X >= 47.3f, "reached the wide gap");
        c.Tap("space");
        c.Host.Step(20);
        c.Tap("space");
        Assert.True(c.Runner.canDoubleJump);
        c.Until(() => c.Runner.isGrounded && c.Feet.X > 55f, "landed across the wide gap", 3f);

        // the last wall: a jump, then wall jumps
        c.Until(() => c.Runner.isTouchingWall, "reached the last wall");
        c.Tap("space");
        c.Host.Step(6);
        c.ClimbWall(19f);
        Assert.True(c.Feet.X > 64f);

        // the signpost at the end leads back to the menu, behind the cover
        c.Hold("d");
        c.Until(() => c.Host.Runtime.Scenes.ActiveScene.Name == "Start Menu", "left for the menu", 5f);
    }

    [Fact]
    public void A_fall_into_a_pit_brings_the_runner_back_to_the_start()
    {
        using var c = new PracticeCourse();
        var start = c.Runner.Transform.Position;
        c.Runner.Transform.Position = new Vector3(33.5f, 6f, 0f);   // over the first gap's floor
        c.Until(() => Vector3.Distance(c.Runner.Transform.Position, start) < 0.5f, "came back to the start", 2f);
        Assert.True(c.Runner.rb.Velocity.Length() < 1f);
    }

    [Fact]
    public void The_stored_count_carries_into_the_next_visit()
    {
        using var c = new PracticeCourse(h => h.Prefs.SetInt(PrefKeys.Jump, 3));
        Assert.Equal(3, c.Runner.amountOfJump);
        c.Host.Step();
        Assert.Equal(Stone(c.Host, 3).litColor, Stone(c.Host, 3).label!.Color);
        Assert.NotEqual(Stone(c.Host, 0).litColor, Stone(c.Host, 0).label!.Color);
        // the course's texts sort among the sprites as authored
        var sorting = c.Host.Runtime.FindAll<Lanternvale.Game.Render.TextMeshSortingLayer>(includeInactive: true);
        Assert.Contains(sorting, s => s.sortingLayerName == GameLayers.Sorting.Foreground);   // the prompts, over the runner
        foreach (var text in c.Host.Runtime.FindAll<WorldText>())
        {
            var authored = text.GetComponent<Lanternvale.Game.Render.TextMeshSortingLayer>()!;
            Assert.Equal((authored.sortingLayerName, authored.sortingOrder), (text.SortingLayerName, text.SortingOrder));
        }
    }

    [Fact]
    public void The_settings_key_opens_and_closes_the_settings_without_the_player_shell()
    {
        using var c = new PracticeCourse();
        var menu = c.Host.Runtime.Find<Lanternvale.Game.Audio.MainMenu>()!;
        c.Tap("escape");
        c.Host.Step();
        Assert.True(menu.settingsPanel!.ActiveSelf);
        Assert.Equal(0f, c.Host.Time.TimeScale);
        c.Tap("escape");
        c.Host.Step();
        Assert.False(menu.settingsPanel.ActiveSelf);
        Assert.Equal(1f, c.Host.Time.TimeScale);
        c.Hold("d");
        c.Host.Step(10);
        Assert.True(c.Runner.rb.Velocity.X > 7f);
    }
}
