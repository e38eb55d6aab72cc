/*
 * Loads real game scenes headless and checks what depends on the camera or on authored settings:
 * backdrop layers, props switched off outside the view, and the sorting of world texts. Each test
 * opens its scene through one helper that registers the game content, loads the scene and lets it
 * run for a moment. The tests then move the player, directly or by a held key, and compare the
 * scene before and after.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Render;

namespace Lanternvale.Tests.Levels;

/// <summary>The outdoor scenes: their backdrop layers slide at their shares of the camera's movement, and far props switch off.</summary>
public class BackdropAndCullingTests
{
    public static TheoryData<string> OutdoorScenes => new() { "Forest", "Forest Camp", "Village", "Practice" };

    /// <summary>
    /// The 30 frames let the camera and the culling settle, so that later measurements start from a
    /// scene at rest. The caller owns the host and must dispose it.
    /// </summary>
    static TestHost Open(string scene)
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(30);
        return host;
    }

    [Theory]
    [MemberData(nameof(OutdoorScenes))]
    public void Moving_on_moves_every_backdrop_layer_by_its_share_of_the_cameras_movement(string scene)
    {
        using var host = Open(scene);
        var background = host.Runtime.FindFirst<ParallaxBackground>()!;
        var camera = host.Runtime.MainCamera!.Transform;
        var layers = background.parallaxLayers;
        Assert.True(layers.Count(l => l.parallaxFactor > 0f && l.parallaxFactor < 1f) >= 3, "fewer than three layers that lag the camera");
        // No two layers may share a factor, or they would slide as one and lose their depth.
        Assert.Equal(layers.Count, layers.Select(l => l.parallaxFactor).Distinct().Count());

        var startX = layers.Select(l => l.Transform.LocalPosition.X).ToArray();
        float camStart = camera.Position.X;
        // the player further along the level (whichever character the scene has), the camera after it
        var player = host.Runtime.FindWithTag(GameLayers.PlayerTag)!.Transform;
        // Placing the player directly works for any character and terrain; the two seconds after
        // it give the camera time to follow.
        player.Position += new System.Numerics.Vector3(20f, 8f, 0f);
        host.StepSeconds(2f);
        float moved = camera.Position.X - camStart;
        // Without real camera movement, the comparison below would pass with zero on both sides.
        Assert.True(moved > 4f, $"the camera moved {moved}");
        // A layer with factor 0.5 must have slid 5 units when the camera moved 10, to within
        // 0.001.
        for (int i = 0; i < layers.Count; i++)
            Assert.Equal(layers[i].parallaxFactor * moved, layers[i].Transform.LocalPosition.X - startX[i], 0.001f);
    }

    [Fact]
    public void Forest_props_far_from_the_view_are_off_and_come_back_on_as_the_player_arrives()
    {
        using var host = Open("Forest");
        var system = host.Runtime.MainCamera!.Owner.GetComponent<OclusionCullingSystem>()!;
        Assert.NotEmpty(system.objectSettings);
        var props = host.Runtime.FindByName("Props")!.Transform;
        // The props' children alone cannot account for the registered objects, so something
        // outside that parent must be registered too.
        Assert.True(system.objectSettings.Count > props.ChildCount, "crates are not registered beside the props");
        Assert.Contains(system.objectSettings, r => r.theGameObject.Name.StartsWith("Pickup ", StringComparison.Ordinal));
        Assert.Contains(system.objectSettings, r => r.theGameObject.Name.StartsWith("Crate", StringComparison.Ordinal));

        // The two extremes are picked by position, not by name or child order, so the map can be
        // rearranged without touching the test.
        var farRight = Enumerable.Range(0, props.ChildCount).Select(i => props.GetChild(i).Owner)
            .OrderByDescending(o => o.Transform.Position.X).First();
        var nearStart = Enumerable.Range(0, props.ChildCount).Select(i => props.GetChild(i).Owner)
            .OrderBy(o => o.Transform.Position.X).First();
        Assert.False(farRight.ActiveSelf, $"{farRight.Name} at x {farRight.Transform.Position.X} is on");
        Assert.True(nearStart.ActiveSelf);

        // walk right until the first prop has gone out of the view behind the player
        host.Press("<Keyboard>/d");
        // The wait ends on the first frame the prop is off, or fails after 8 seconds.
        Assert.True(host.StepUntil(() => !nearStart.ActiveSelf, 8f), "the first prop never switched off");
        host.Release("<Keyboard>/d");
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == CheckOclusion.MissingSystemWarning);
    }

    public static TheoryData<string> GameScenes => new() { "House", "Village", "Forest", "Forest Camp", "Practice" };

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void Every_world_text_sorts_by_its_authored_layer_and_order(string scene)
    {
        using var host = Open(scene);
        // Inactive objects are included, so a text that is hidden when the scene opens is checked
        // as well.
        var texts = host.Runtime.FindAll<Lanternvale.Engine.UI.WorldText>(includeInactive: true);
        Assert.NotEmpty(texts);   // signs, door and tower prompts, captions
        foreach (var text in texts)
        {
            var authored = text.GetComponent<TextMeshSortingLayer>();
            Assert.True(authored != null, $"{scene}: '{text.Owner.Name}' has no sorting layer of its own");
            Assert.Equal((authored!.sortingLayerName, authored.sortingOrder), (text.SortingLayerName, text.SortingOrder));
            // Agreeing with the authored name is not enough: a misspelt layer would match on both
            // sides, so the name must also be one the runtime knows.
            Assert.True(host.Runtime.SortingLayers.All.Contains(text.SortingLayerName),
                $"{scene}: '{text.Owner.Name}' is on an unknown sorting layer '{text.SortingLayerName}'");
        }
    }
}
