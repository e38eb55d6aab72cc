/*
 * Checks two on-screen aids: the debug overlay with its costs, counts, scene and camera zone, and
 * the short notices called toasts. The overlay test builds a small scene and feeds made-up timings
 * to Frame, so the figures can be compared as exact text. The toast test moves time forward by
 * hand and then overfills the list.
 */
using System.Numerics;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.Tests.Physics;

namespace Lanternvale.Engine.Tests;

public sealed class DebugOverlayTests
{
    [Fact]
    public void Hidden_it_measures_nothing_and_shown_it_tells_the_frame_s_costs_the_counts_the_scene_and_the_camera_zone()
    {
        using var host = new TestHost();
        host.LoadScene("Lowland", b =>
        {
            PhysicsScene.Box(b.Runtime, "Crate", new Vector2(0, 3), Vector2.One, PhysicsBodyType.Dynamic);
            // The confiner below takes this box as its bounds, and it is the box's object name
            // that the overlay must show as the camera zone.
            var zone = PhysicsScene.Box(b.Runtime, "Camera Zone 2", Vector2.Zero, new Vector2(40, 20), trigger: true);
            var camera = b.Create("Main Camera");
            camera.Tag = Tags.MainCamera;
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraConfiner>().BoundingShape = zone.GetComponent<BoxCollider>();
        });
        var overlay = new DebugOverlay();
        // Called while hidden, with costs unlike those used later; no lines may come of it.
        overlay.Frame(host.Runtime, 0.001, 0.002, 0.0);
        Assert.Empty(overlay.Lines);

        overlay.Toggle();
        // Runs 61 times on purpose: the time stamps go from 0 to 1.0 s, which makes 60 intervals
        // in one full second and so 60 fps.
        for (int i = 0; i <= 60; i++)
        {
            host.Step();
            // The costs are given in seconds and shown in milliseconds: 0.0005 becomes 0.50 ms and
            // 0.004 becomes 4.00 ms.
            overlay.Frame(host.Runtime, 0.0005, 0.004, i / 60.0);
        }
        var text = string.Join("\n", overlay.Lines);
        Assert.Contains("60 fps   update 0.50 ms   draw 4.00 ms", text);
        Assert.Contains("in the last second", text);
        // The counts are read from the runtime at the time of the check, as the scene doesn't
        // change after the last Frame.
        Assert.Contains($"objects {host.Runtime.Objects.Count}   bodies {host.Runtime.Physics.BodyCount}", text);
        Assert.Contains("scene \"Lowland\"   camera zone \"Camera Zone 2\"", text);

        overlay.Toggle();
        Assert.Empty(overlay.Lines);
    }

    [Fact]
    public void A_toast_shows_for_its_time_fades_at_the_end_and_a_fourth_pushes_out_the_oldest()
    {
        var toasts = new Toasts();
        toasts.Show("Screenshot saved: a.png");
        toasts.Advance(1.0);
        Assert.Equal(1, toasts.Count);
        Assert.Equal(1f, toasts.FadeAt(0));
        // Advance takes a point in time, not a step: as steps, 1.0 and this would already go past
        // the toast's whole life. A quarter of a second before the end the fade stands at 0.5,
        // which fits a fade over the last half second.
        toasts.Advance(Toasts.DefaultSeconds - 0.25);
        Assert.Equal(0.5f, toasts.FadeAt(0), 3);
        toasts.Advance(Toasts.DefaultSeconds);
        Assert.Equal(0, toasts.Count);

        foreach (var t in new[] { "one", "two", "three", "four" }) toasts.Show(t);
        // The list holds three, so the fourth pushes out \"one\" and index 0 is then the oldest
        // left.
        Assert.Equal(3, toasts.Count);
        Assert.Equal("two", toasts.TextAt(0));
    }
}
