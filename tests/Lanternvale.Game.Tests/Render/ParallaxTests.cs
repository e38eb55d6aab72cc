/*
 * Checks that parallax layers follow a camera by their factor, and that world texts take their
 * authored sorting. Build loads a camera and a backdrop with one child per factor, then steps once
 * so that the background has its layers and its camera before a test goes on. MoveCamera sets a
 * position and steps one frame, in which ParallaxCamera reports the change through
 * onCameraTranslate and the background shifts its layers. The tests listen to that same delegate
 * or read the children's local positions.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Render;

namespace Lanternvale.Game.Tests.Render;

public class ParallaxTests
{
    sealed class Scene
    {
        public SceneObject Camera = null!;
        /// <summary>
        /// Stays null when Build is told to leave out the camera's report.
        /// </summary>
        public ParallaxCamera Parallax = null!;
        public SceneObject Backdrop = null!;
        public ParallaxBackground Background = null!;
        public readonly List<SceneObject> Children = new();
    }

    /// <summary>A main camera at x (with or without its report) and a backdrop whose children carry the given factors (null: no layer).</summary>
    static Scene Build(TestHost host, float cameraX, bool cameraReports, params float?[] factors)
    {
        var s = new Scene();
        host.LoadScene("Parallax", b =>
        {
            s.Camera = b.Create("Main Camera");
            s.Camera.Tag = Tags.MainCamera;
            s.Camera.AddComponent<Camera>();
            s.Camera.Transform.Position = new Vector3(cameraX, 0f, -10f);
            if (cameraReports) s.Parallax = s.Camera.AddComponent<ParallaxCamera>();
            s.Backdrop = b.Create("Backdrop");
            s.Background = s.Backdrop.AddComponent<ParallaxBackground>();
            foreach (var f in factors)
            {
                var child = b.Create("child", s.Backdrop.Transform);
                // A null factor leaves the child without a ParallaxLayer, but it still goes into
                // Children, so indices there match those of the factors.
                if (f is { } factor) child.AddComponent<ParallaxLayer>().parallaxFactor = factor;
                s.Children.Add(child);
            }
        });
        host.Step();
        return s;
    }

    static void MoveCamera(TestHost host, Scene s, float x, float y = 0f)
    {
        // Only x and y vary; z is held at -10, as in Build. The step is needed for the move to be
        // noticed and passed on.
        s.Camera.Transform.Position = new Vector3(x, y, -10f);
        host.Step();
    }

    [Fact]
    public void A_camera_moving_from_10_to_12_reports_minus_2_and_a_half_layer_moves_from_0_to_1()
    {
        using var host = new TestHost();
        var s = Build(host, 10f, true, 0.5f);
        var reports = new List<float>();
        // Subscribed after Build's step, so only the move made below can land in the list.
        s.Parallax.onCameraTranslate += d => reports.Add(d);

        MoveCamera(host, s, 12f);

        // The report is the old x minus the new one: 10 - 12 = -2. The layer moves against the
        // report by its factor, -(-2) * 0.5 = 1, which is in the camera's own direction.
        Assert.Equal(new[] { -2f }, reports);
        Assert.Equal(12f, s.Parallax.oldPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), s.Children[0].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1f, 8f)]      // moves with the camera
    [InlineData(0.75f, 6f)]
    [InlineData(0f, 0f)]      // stays in place
    public void Each_layer_follows_its_share_of_the_camera_and_keeps_its_height(float factor, float expectedX)
    {
        using var host = new TestHost();
        var s = Build(host, 0f, true, factor);
        // Gives the layer a height and depth of its own, so a move that touched more than x would
        // show.
        s.Children[0].Transform.LocalPosition = new Vector3(0f, 3f, 1f);
        // Eight moves of one unit add up to 8 * 0.75 = 6. The factors and sums are exact in
        // binary, so the comparison needs no tolerance.
        for (int i = 1; i <= 8; i++) MoveCamera(host, s, i);
        MoveCamera(host, s, 8f, 5f);   // only up: nothing to report

        Assert.Equal(new Vector3(expectedX, 3f, 1f), s.Children[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_camera_moving_only_up_reports_nothing()
    {
        using var host = new TestHost();
        // Factor 1 would show any stray sideways report at full size.
        var s = Build(host, 4f, true, 1f);
        int reports = 0;
        s.Parallax.onCameraTranslate += _ => reports++;
        MoveCamera(host, s, 4f, 7f);
        MoveCamera(host, s, 4f, -3f);
        Assert.Equal(0, reports);
        Assert.Equal(0f, s.Children[0].Transform.LocalPosition.X);
    }

    [Fact]
    public void Layers_are_named_by_child_index_and_children_without_a_layer_leave_gaps()
    {
        using var host = new TestHost();
        var s = Build(host, 0f, true, 0.2f, null, 0.8f);

        // The number in the name counts all children, not just those with a layer, so the second
        // layer is called Layer-2. A child without a layer keeps its name.
        Assert.Equal(new[] { "Layer-0", "child", "Layer-2" }, s.Children.Select(c => c.Name));
        Assert.Equal(new[] { 0.2f, 0.8f }, s.Background.parallaxLayers.Select(l => l.parallaxFactor));

        // rebuilding after a child gains a layer picks it up in child order
        s.Children[1].AddComponent<ParallaxLayer>().parallaxFactor = 0.5f;
        // The list is built anew rather than added to: three entries, not five.
        s.Background.SetLayers();
        Assert.Equal(new[] { 0.2f, 0.5f, 0.8f }, s.Background.parallaxLayers.Select(l => l.parallaxFactor));
        Assert.Equal("Layer-1", s.Children[1].Name);
    }

    [Fact]
    public void A_background_without_a_camera_to_follow_builds_its_layers_but_never_moves()
    {
        using var host = new TestHost();
        var s = Build(host, 0f, false, 0.5f);
        Assert.Single(s.Background.parallaxLayers);
        // The scene does have a main camera, but without a ParallaxCamera on it there is nothing
        // to subscribe to.
        Assert.Null(s.Background.parallaxCamera);
        MoveCamera(host, s, 20f);
        Assert.Equal(0f, s.Children[0].Transform.LocalPosition.X);
    }

    [Fact]
    public void An_authored_camera_wins_over_the_main_one_and_a_destroyed_background_is_no_longer_called()
    {
        using var host = new TestHost();
        ParallaxCamera other = null!;
        SceneObject otherCam = null!, second = null!, secondLayer = null!;
        var s = Build(host, 0f, true, 1f);
        using (host.Runtime.Batch())
        {
            otherCam = host.Runtime.CreateObject("Side Camera");
            other = otherCam.AddComponent<ParallaxCamera>();
            second = host.Runtime.CreateObject("Second Backdrop");
            // Set before the host steps, so the background keeps this camera although the main one
            // has a ParallaxCamera as well.
            second.AddComponent<ParallaxBackground>().parallaxCamera = other;
            secondLayer = host.Runtime.CreateObject("far", second.Transform);
            secondLayer.AddComponent<ParallaxLayer>().parallaxFactor = 1f;
        }
        host.Step();

        MoveCamera(host, s, 3f);
        Assert.Equal(3f, s.Children[0].Transform.LocalPosition.X);
        Assert.Equal(0f, secondLayer.Transform.LocalPosition.X);   // follows the side camera only

        // The side camera goes from x = 0 to -2, so its layer with factor 1 follows to -2.
        otherCam.Transform.Position = new Vector3(-2f, 0f, 0f);
        host.Step();
        Assert.Equal(-2f, secondLayer.Transform.LocalPosition.X);

        // both backgrounds gone: the cameras keep no subscriber
        host.Runtime.Destroy(second);
        host.Runtime.Destroy(s.Backdrop);
        host.Step();
        // A delegate becomes null once its last handler is removed, so null proves that both
        // backgrounds unsubscribed.
        Assert.Null(other.onCameraTranslate);
        Assert.Null(s.Parallax.onCameraTranslate);
        // With no subscriber left, moving the camera must still run without an exception.
        MoveCamera(host, s, 9f);
    }

    [Fact]
    public void A_world_text_takes_its_authored_sorting_layer_and_order_before_its_first_frame()
    {
        using var host = new TestHost();
        WorldText plate = null!, number = null!;
        host.LoadScene("Texts", b =>
        {
            var a = b.Create("Name Plate");
            var sorting = a.AddComponent<TextMeshSortingLayer>();
            sorting.sortingOrder = 5;
            // No WorldText was added by hand here; adding the TextMeshSortingLayer is enough for
            // the object to have one.
            plate = a.GetComponent<WorldText>()!;

            var n = b.Create("Damage Number");
            // The text's own order of -3 must lose against the 2 authored on the sorting
            // component.
            n.AddComponent<WorldText>().SortingOrder = -3;
            var front = n.AddComponent<TextMeshSortingLayer>();
            front.sortingLayerName = GameLayers.Sorting.Foreground;
            front.sortingOrder = 2;
            number = n.GetComponent<WorldText>()!;
        });
        host.Step();

        Assert.Equal(("Default", 5), (plate.SortingLayerName, plate.SortingOrder));
        Assert.Equal((GameLayers.Sorting.Foreground, 2), (number.SortingLayerName, number.SortingOrder));
        var table = host.Runtime.SortingLayers;
        // A later place in the table means drawn in front, so Foreground must come after Default.
        Assert.True(table.IndexOf(number.SortingLayerName) > table.IndexOf(SortingLayers.Default));
    }
}
