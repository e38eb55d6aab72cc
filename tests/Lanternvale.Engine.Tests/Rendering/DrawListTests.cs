/*
 * Checks what Runtime.Drawables hands out for a view rectangle: which drawables, in which order,
 * and at what cost. Most tests build a scene with Put inside LoadScene, then ask Seen for the
 * names in draw order and compare the list. Objects are then moved, resized, re-sorted, switched
 * off or destroyed between two looks, because the list has to follow changes made both before and
 * after its first use. The last tests cover the work per look, allocation in steady frames, and
 * the release of unloaded scenes.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Rendering;

/// <summary>The draw list hands out what a view sees, in draw order, however the drawables change.</summary>
public class DrawListTests
{
    // one world unit square, pivot in the centre
    static readonly Sprite Unit = new("unit", Texture.WhitePixel, new RectInt(0, 0, 16, 16), new(0.5f, 0.5f), 16);
    /// <summary>
    /// One unit wide and two tall with its pivot at the bottom, so it reaches from its position
    /// upwards only.
    /// </summary>
    static readonly Sprite Tall = new("tall", Texture.WhitePixel, new RectInt(0, 0, 16, 32), new(0.5f, 0f), 16);

    /// <summary>
    /// Makes one object with a sprite of one unit centred on (x, y). The position is in world
    /// space, even under a parent.
    /// </summary>
    static SpriteRenderer Put(Runtime r, string name, float x, float y, string layer = SortingLayers.Default, int order = 0, Transform? parent = null)
    {
        var o = r.CreateObject(name, parent);
        o.Transform.Position = new Vector3(x, y, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Unit;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Reports names in the order Collect gave them, so comparing lists checks both the choice and
    /// the order.
    /// </summary>
    static List<string> Seen(Runtime r, Vector2 min, Vector2 max)
    {
        var into = new List<IWorldDrawable>();
        r.Drawables.Collect(min, max, into);
        return into.Select(d => ((Component)d).Owner.Name).ToList();
    }

    /// <summary>
    /// The usual view: 20 by 20 units around the origin.
    /// </summary>
    static readonly Vector2 Lo = new(-10, -10), Hi = new(10, 10);

    [Fact]
    public void Drawables_come_in_layer_then_order_then_creation_order_and_the_order_follows_changes()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        // Filled in by the scene's builder, which has run by the time LoadScene returns.
        SpriteRenderer b = null!, c = null!;
        host.LoadScene("S", s =>
        {
            Put(r, "a", 0, 0, "Foreground");
            b = Put(r, "b", 1, 0, order: 5);
            c = Put(r, "c", 2, 0, order: 5);
            Put(r, "d", 3, 0, "Background", 99);
            Put(r, "e", 4, 0, order: -1);
        });
        // The layer comes first: d is drawn first despite its order of 99, because Background lies
        // lowest. b and c share layer and order, so the older b precedes c.
        Assert.Equal(new[] { "d", "e", "b", "c", "a" }, Seen(r, Lo, Hi));

        b.SortingOrder = 6;
        Assert.Equal(new[] { "d", "e", "c", "b", "a" }, Seen(r, Lo, Hi));
        c.SortingLayerName = "Foreground";
        Assert.Equal(new[] { "d", "e", "b", "a", "c" }, Seen(r, Lo, Hi));
        // Redefining the layers touches no renderer, yet the order must change: Foreground is now
        // lowest, with a (0) before c (5), then e and b in Default, then d.
        r.SortingLayers.Define("Foreground", SortingLayers.Default, "Background");
        Assert.Equal(new[] { "a", "c", "e", "b", "d" }, Seen(r, Lo, Hi));
    }

    [Fact]
    public void Newcomers_take_their_place_in_the_order_and_the_destroyed_leave_it()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        SpriteRenderer b = null!;
        host.LoadScene("S", s =>
        {
            Put(r, "a", 0, 0, order: 1);
            b = Put(r, "b", 1, 0, order: 2);
            Put(r, "c", 2, 0, order: 3);
        });
        Assert.Equal(new[] { "a", "b", "c" }, Seen(r, Lo, Hi));
        Put(r, "late 2", 3, 0, order: 2);       // after the older one of its order
        Put(r, "late 0", 4, 0, order: 0);
        Put(r, "late top", 5, 0, "Foreground");
        Assert.Equal(new[] { "late 0", "a", "b", "late 2", "c", "late top" }, Seen(r, Lo, Hi));
        // With b gone, "late 2" is the oldest drawable of order 2, and "later 2" lines up behind
        // it.
        host.Runtime.DestroyNow(b.Owner);
        Put(r, "later 2", 6, 0, order: 2);
        Assert.Equal(new[] { "late 0", "a", "late 2", "later 2", "c", "late top" }, Seen(r, Lo, Hi));
    }

    [Fact]
    public void Only_active_enabled_drawables_under_the_view_are_handed_out()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        SpriteRenderer off = null!, hidden = null!;
        host.LoadScene("S", s =>
        {
            Put(r, "near", 0, 0);
            Put(r, "edge", 10.4f, 0);           // half a unit wide: its left side is inside
            Put(r, "far", 40, 0);
            Put(r, "below", 0, -30);
            off = Put(r, "off", 1, 1);
            hidden = Put(r, "hidden", 2, 2);
        });
        // Two separate switches, the component's own and that of its owner; either one is enough
        // to hide the sprite.
        off.Enabled = false;
        hidden.Owner.SetActive(false);
        Assert.Equal(new[] { "near", "edge" }, Seen(r, Lo, Hi));
        hidden.Owner.SetActive(true);
        off.Enabled = true;
        // Both return to the places their creation gave them, not to the end.
        Assert.Equal(new[] { "near", "edge", "off", "hidden" }, Seen(r, Lo, Hi));
        Assert.Equal(new[] { "far" }, Seen(r, new(35, -5), new(45, 5)));
    }

    [Fact]
    public void Moves_before_and_after_the_first_look_and_moves_of_a_parent_are_followed()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        SpriteRenderer early = null!, late = null!, child = null!;
        SceneObject group = null!;
        host.LoadScene("S", s =>
        {
            early = Put(r, "early", 100, 0);
            late = Put(r, "late", 0, 0);
            group = r.CreateObject("group");
            child = Put(r, "child", 1, 0, parent: group.Transform);
        });
        early.Transform.Position = new Vector3(2, 0, 0);    // before anything was drawn
        Assert.Equal(new[] { "early", "late", "child" }, Seen(r, Lo, Hi));

        late.Transform.Position = new Vector3(200, 0, 0);
        // Only the parent is moved. The child sat at 1 and goes along to -299, which the last of
        // the three views covers.
        group.Transform.Position = new Vector3(-300, 0, 0);
        Assert.Equal(new[] { "early" }, Seen(r, Lo, Hi));
        Assert.Equal(new[] { "late" }, Seen(r, new(195, -5), new(205, 5)));
        Assert.Equal(new[] { "child" }, Seen(r, new(-305, -5), new(-295, 5)));

        // a sprite of another size or a new tiling changes what it covers
        early.Sprite = Tall;
        early.Tiling = new Vector2(1, 8);
        Assert.Equal(new[] { "early" }, Seen(r, new(1, 14), new(3, 15)));
    }

    [Fact]
    public void A_long_tiled_run_a_rotated_and_a_scaled_sprite_are_seen_wherever_they_reach()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        host.LoadScene("S", s =>
        {
            // The views below lie far from the pivots, so a search by position alone would miss
            // these sprites.
            var run = Put(r, "run", 0, 0);
            run.Tiling = new Vector2(200, 1);                 // from -100 to 100
            var pole = Put(r, "pole", 50, 50);
            pole.Transform.LocalScale = new Vector3(1, 40, 1);  // from y 30 to 70
            // Forty units wide at x -50 it would span -70 to -30; the quarter turn makes it span y
            // 30 to 70 instead.
            var beam = Put(r, "beam", -50, 50);
            beam.Transform.LocalScale = new Vector3(40, 1, 1);
            beam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);   // now vertical
        });
        Assert.Equal(new[] { "run" }, Seen(r, new(90, -1), new(95, 1)));
        Assert.Equal(new[] { "run" }, Seen(r, new(-99, -1), new(-98, 1)));
        Assert.Empty(Seen(r, new(101, -1), new(110, 1)));
        Assert.Equal(new[] { "pole" }, Seen(r, new(49, 68), new(51, 69)));
        Assert.Equal(new[] { "beam" }, Seen(r, new(-51, 68), new(-49, 69)));
        Assert.Empty(Seen(r, new(-70, 49), new(-60, 51)));    // no longer horizontal
    }

    [Fact]
    public void A_large_level_is_looked_at_only_near_the_view_and_unloads_cleanly()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        host.LoadScene("Big", s =>
        {
            for (int y = 0; y < 50; y++)
                for (int x = 0; x < 400; x++)
                    Put(r, "tile", x, y);
        });
        var seen = Seen(r, new(100, 10), new(120, 20));
        // The tiles are centred on whole numbers, so x 100 to 120 gives 21 columns and y 10 to 20
        // gives 11 rows, 231 in all.
        Assert.Equal(21 * 11, seen.Count);   // every unit square touching the rectangle
        Assert.InRange(r.Drawables.LastExamined, seen.Count, 4 * 32 * 32);   // a few chunks, not 20,000 sprites

        host.LoadScene("Small", s => Put(r, "only", 0, 0));
        Assert.Equal(new[] { "only" }, Seen(r, Lo, Hi));
        // Count covers what is registered, not what is in view, so tiles left over from the big
        // scene would show here.
        Assert.Equal(1, r.Drawables.Count);
    }

    [Fact]
    public void World_texts_are_seen_only_near_the_view_and_a_longer_text_reaches_further()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        Lanternvale.Engine.UI.WorldText sign = null!;
        host.LoadScene("S", s =>
        {
            var near = r.CreateObject("near");
            near.AddComponent<Lanternvale.Engine.UI.WorldText>().Text = "Camp";
            var far = r.CreateObject("far");
            far.Transform.Position = new Vector3(500, 0, 0);
            sign = far.AddComponent<Lanternvale.Engine.UI.WorldText>();
            sign.Text = "Go";
        });
        Assert.Equal(new[] { "near" }, Seen(r, Lo, Hi));
        // "Go" at x 500 does not reach back to 490. The longer text does, so changing the text
        // must also renew the area it covers.
        Assert.Empty(Seen(r, new(480, -5), new(490, 5)));
        sign.Text = "A very long way to the next camp, traveller";
        Assert.Equal(new[] { "far" }, Seen(r, new(480, -5), new(490, 5)));
    }

    [Fact]
    public void Looking_in_steady_frames_allocates_nothing()
    {
        using var host = new TestHost();
        var r = host.Runtime;
        SpriteRenderer mover = null!;
        host.LoadScene("S", s =>
        {
            for (int i = 0; i < 500; i++) Put(r, "t", i % 50, i / 50);
            mover = Put(r, "mover", 0, 0);
        });
        // The list is reused throughout. Its capacity exceeds the 501 drawables, so it need not
        // grow as long as each Collect starts it over.
        var into = new List<IWorldDrawable>(1000);
        for (int i = 0; i < 3; i++)
        {
            mover.Transform.Position = new Vector3(i, 0, 0);   // once moved, it is checked on its own
            r.Drawables.Collect(new(0, 0), new(30, 10), into);
        }
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The mover keeps pace with the left edge of the view, so it stays in sight and is
                // handled on each look.
                mover.Transform.Position = new Vector3(i * 0.1f, 0, 0);
                r.Drawables.Collect(new(i * 0.1f, 0), new(30 + i * 0.1f, 10), into);
            }
        }));
        Assert.Contains(mover, into);
    }

    // A headless host, or a minimised window, never draws: an unloaded scene must go all the same.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unloaded_scene_is_let_go_whether_or_not_anything_draws(bool drawnOnce)
    {
        using var host = new TestHost();
        var r = host.Runtime;
        var gone = new List<WeakReference>();
        for (int load = 0; load < 5; load++)
        {
            gone.Add(LoadSprites(host, "Scene " + load, 300));
            // Draws only during the first scene, so the later ones are loaded and unloaded without
            // any look in between.
            if (drawnOnce && load == 0) Seen(r, Lo, Hi);
            host.Step();
        }
        // Replaces the fifth sprite scene, which would otherwise still be loaded and rightly
        // alive.
        host.LoadScene("Empty", _ => { });
        host.Step();
        // The second collection takes what was only waiting for its finalizer during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive));
        Assert.Equal(0, r.Drawables.Count);
        Assert.Empty(Seen(r, Lo, Hi));
    }

    // The scene's builder stays registered: it keeps only a weak hold on what it made.
    static WeakReference LoadSprites(TestHost host, string scene, int count)
    {
        // Being a separate method matters: a sprite held in a local of the test itself could stay
        // reachable until that test ends. Only weak references leave here, and the last sprite
        // stands for its scene, so count must be at least 1.
        var made = new List<WeakReference>();
        host.LoadScene(scene, _ =>
        {
            for (int i = 0; i < count; i++) made.Add(new WeakReference(Put(host.Runtime, "s", i % 20 - 10, i / 20 - 10)));
        });
        return made[^1];
    }
}
