/*
 * Drives eight buttons, a slider and a label through pointer and navigation input and requires
 * that 60 such frames allocate nothing. Scene setup and a first pass over hover, press, drag and
 * navigation come before the measurement, so allocations made only on first use stay out of the
 * count.
 */
using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

public class PointerAllocationTests
{
    [Fact]
    public void Steady_interface_frames_allocate_nothing()
    {
        using var ui = new UiScene();
        for (int i = 0; i < 8; i++) ui.Button("B" + i, 20 + i * 70, 40, 60, 30);
        ui.Element("S", 20, 120, 200, 20).AddComponent<UiSlider>();
        ui.Element("L", 20, 160, 200, 20).AddComponent<UiLabel>().Text = "Hello";
        ui.Step(5);
        // Warm every path once: hover, press, drag on the slider, navigation.
        ui.Drag(new Vector2(30, 130), new Vector2(200, 130));
        ui.Input.Navigate(MoveDirection.Up);
        ui.Step();
        ui.PointerTo(50, 50);

        long allocated = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // x runs from 20 to 551 over a row of buttons spanning 20 to 570, and y wavers
                // from 50 to 52, so the hovered button keeps changing.
                ui.Input.MovePointer(20 + i * 9, 50 + (i % 3));
                ui.Input.PrimaryDown = i % 10 < 5;
                if (i % 7 == 0) ui.Input.Navigate(MoveDirection.Right);
                ui.Step();
            }
        }, warmupRounds: 1);

        Assert.Equal(0, allocated);
    }
}
