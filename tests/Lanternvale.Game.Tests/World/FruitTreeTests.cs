/*
 * Checks how fruit counts pass between the preference store, the tree kind and the fruit objects
 * in the scene. The tests go through Grove, which fills the store, builds a tree with its database
 * and plays one frame so that the stored count is loaded. They then hit the tree, add fruit
 * through the database, or call NextDay and wait for the pulse that hangs a fruit. A kind holds
 * both currentFruit and spawnedFruits, and the two may differ: Addfruit raises the count, while
 * the object appears only with the pulse.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Save;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.World;

public class FruitTreeTests
{
    /// <summary>
    /// Returns a rig that the caller must dispose. The tree and database are captured from the
    /// scene callback, and the kind stays with the caller, so its counts can be read directly.
    /// </summary>
    static (DayRig, FruitTree, FruitTreeDatabase) Grove(TreeSO kind, int points, Action<DayRig>? beforeLoad = null, string? dataFolder = null)
    {
        FruitTree tree = null!;
        FruitTreeDatabase db = null!;
        var w = new DayRig((b, rig) =>
        {
            // Runs before the tree and the database exist, so they find the store already filled.
            beforeLoad?.Invoke(rig);
            tree = rig.Tree(b, kind, points);
            db = b.Create("Trees").AddComponent<FruitTreeDatabase>();
            db.trees = new[] { kind };
        }, dataFolder);
        // The first frame is what lets the loading happen before the test looks.
        w.Host.Step();
        return (w, tree, db);
    }

    /// <summary>
    /// The count is capped when it is loaded: 7 stored with a maximum of 5 gives 5, and 3 stays 3.
    /// The largest int checks that the cap holds at the end of the range too.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]     // more than the tree can bear
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, 5)]
    public void A_stored_count_loads_up_to_the_kinds_maximum(int stored, int loaded)
    {
        var kind = DayRig.Kind(max: 5);
        var (w, _, _) = Grove(kind, 5, rig => rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Apple"), stored));
        // A deconstructed variable cannot itself be declared with using, so a second name takes on
        // the disposal.
        using var _w = w;
        Assert.Equal(loaded, kind.currentFruit);
        Assert.Equal(loaded, kind.spawnedFruits.Count);
        // The marker is keyed by the tree's name, "Apple Tree", while the count is keyed by the
        // fruit's name, "Apple".
        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.TreeLoaded("Apple Tree")));
    }

    /// <summary>
    /// Three ways for the stored count to be no count: the wrong type, a number below zero, and a
    /// float that is not a number.
    /// </summary>
    public static TheoryData<string, Action<Engine.Prefs.PreferenceStore>> Malformed => new()
    {
        { "text", p => p.SetString(PrefKeys.TreeFruit("Apple"), "three") },
        { "negative", p => p.SetInt(PrefKeys.TreeFruit("Apple"), -4) },
        { "NaN", p => p.SetFloat(PrefKeys.TreeFruit("Apple"), float.NaN) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_stored_count_keeps_the_kinds_own_count_with_one_warning(string what, Action<Engine.Prefs.PreferenceStore> store)
    {
        var kind = DayRig.Kind(max: 5);
        // Neither zero nor the maximum, so keeping the kind's own count cannot be mistaken for a
        // reset or a cap.
        kind.currentFruit = 2;
        var (w, tree, _) = Grove(kind, 3, rig => store(rig.Host.Prefs));
        using var _w = w;
        Assert.Equal(2, kind.currentFruit);
        Assert.Equal(2, kind.spawnedFruits.Count);
        Assert.Single(w.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("TreeApple", StringComparison.Ordinal));
        // The text serves as the failure message, naming the case that broke.
        Assert.True(tree.fruitTree != null, what);
    }

    [Fact]
    public void Three_fruit_on_two_points_hang_at_points_0_1_and_0()
    {
        // With more fruit than points the places are used again from the start: the third fruit
        // has index 2, and 2 % 2 = 0.
        var kind = DayRig.Kind(max: 5);
        var (w, tree, _) = Grove(kind, 2, rig => rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Apple"), 3));
        using var _w = w;
        Assert.Equal(3, kind.spawnedFruits.Count);
        Assert.Same(tree.spawnPoints[0], kind.spawnedFruits[0].Transform.Parent);
        Assert.Same(tree.spawnPoints[1], kind.spawnedFruits[1].Transform.Parent);
        Assert.Same(tree.spawnPoints[0], kind.spawnedFruits[2].Transform.Parent);
        // hanging fruit stays put and cannot be picked up
        Assert.False(kind.spawnedFruits[0].GetComponent<PhysicsBody>()!.Simulated);
        Assert.False(kind.spawnedFruits[0].GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_hit_lets_the_newest_fruit_fall_as_a_pickup_and_the_store_follows_at_the_next_save()
    {
        var kind = DayRig.Kind(max: 5);
        var (w, tree, _) = Grove(kind, 2, rig => rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Apple"), 2));
        using var _w = w;
        // Taken before the hit, because the hit removes this fruit from the list.
        var newest = kind.spawnedFruits[1];
        ((Lanternvale.Game.Combat.IMeleeTarget)tree).OnMeleeHit();
        Assert.Equal(1, kind.currentFruit);
        Assert.Single(kind.spawnedFruits);
        Assert.True(newest.GetComponent<PhysicsBody>()!.Simulated);
        Assert.True(newest.GetComponent<Collider>()!.Enabled);
        // The store still says 2 while the kind says 1, so the hit alone writes nothing.
        Assert.Equal(2, w.Host.Prefs.GetInt(PrefKeys.TreeFruit("Apple")));
    }

    [Fact]
    public void A_hit_on_a_bare_tree_changes_nothing()
    {
        var kind = DayRig.Kind(max: 5);
        var (w, tree, _) = Grove(kind, 2);
        using var _w = w;
        tree.OnMeleeHit();
        Assert.Equal(0, kind.currentFruit);
        Assert.Empty(kind.spawnedFruits);
    }

    /// <summary>
    /// The maximum limits Addfruit but not the pulse: the count stays at 2 of 2, yet a third fruit
    /// is hung, leaving the list one longer than the count.
    /// </summary>
    [Fact]
    public void A_tree_at_its_maximum_keeps_its_count_at_a_sleep_but_the_pulse_hangs_one_more()
    {
        var kind = DayRig.Kind(max: 2);
        var (w, _, db) = Grove(kind, 3, rig => rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Apple"), 2));
        using var _w = w;
        db.Addfruit();
        Assert.Equal(2, kind.currentFruit);
        w.Clock.NextDay();
        // Long enough for the pulse that follows NextDay to have come.
        w.Host.StepSeconds(2.1f);
        Assert.Equal(2, kind.currentFruit);
        Assert.Equal(3, kind.spawnedFruits.Count);
    }

    [Fact]
    public void Each_pulse_hangs_exactly_one_fruit()
    {
        var kind = DayRig.Kind(max: 5);
        var (w, _, db) = Grove(kind, 3);
        using var _w = w;
        db.Addfruit();
        Assert.Equal(1, kind.currentFruit);
        // Addfruit has only raised the number; the object waits for the pulse.
        Assert.Empty(kind.spawnedFruits);
        w.Clock.NextDay();
        w.Host.StepSeconds(2.1f);
        Assert.Single(kind.spawnedFruits);
    }

    [Fact]
    public void One_tree_given_two_pulses_in_one_scene_s_life_hangs_two_fruits()
    {
        // Addfruit is not called here, so the pulse hangs its fruit without needing the count
        // raised first.
        var kind = DayRig.Kind(max: 5);
        var (w, tree, _) = Grove(kind, 3);
        using var _w = w;
        for (int night = 1; night <= 2; night++)
        {
            w.Clock.NextDay();
            w.Host.StepSeconds(2.1f);
            Assert.Equal(night, kind.spawnedFruits.Count);
            // Checked after both nights: the tree's flag must be down again before the next pulse
            // is due.
            Assert.False(tree.hasCheckedFruit);
        }
        // The second pulse must add to the first night's fruit, not replace or destroy it.
        Assert.All(kind.spawnedFruits, f => Assert.True(f.Exists()));
    }

    [Fact]
    public void Kinds_with_no_tree_in_the_loaded_scene_still_grow_from_their_stored_count()
    {
        var here = DayRig.Kind(max: 5);
        var elsewhere = DayRig.Kind("Pear Tree", max: 4, fruitName: "Pear");
        var (w, _, db) = Grove(here, 2, rig => rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Pear"), 3));
        using var _w = w;
        // The pear kind joins the list only after the first frame and has no tree in the scene, so
        // its stored count has to be picked up by Addfruit.
        db.trees = new[] { here, elsewhere };
        db.Addfruit();
        // 3 stored plus 1 gives 4; growing from the asset's own zero would have given 1. Here the
        // new count also reaches the store at once.
        Assert.Equal(4, elsewhere.currentFruit);
        Assert.Equal(4, w.Host.Prefs.GetInt(PrefKeys.TreeFruit("Pear")));
        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.TreeLoaded("Pear Tree")));
        // A second call finds the pear at its maximum of 4 and leaves it there.
        db.Addfruit();
        Assert.Equal(4, elsewhere.currentFruit);
    }

    [Fact]
    public void Quitting_clears_the_run_markers_but_not_the_counts()
    {
        var kind = DayRig.Kind(max: 5);
        var (w, _, db) = Grove(kind, 2, rig => rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Apple"), 2));
        using var _w = w;
        w.Runtime.Shutdown();
        // HasKey is asked, not the value, because the marker must be gone and not merely zero.
        Assert.False(w.Host.Prefs.HasKey(PrefKeys.TreeLoaded("Apple Tree")));
        Assert.Equal(2, w.Host.Prefs.GetInt(PrefKeys.TreeFruit("Apple")));
    }

    // A run that was killed left its "isLoaded" marker on the disk, and so did an older build's quit through
    // the menu (its file says the run ended); the next run clears it at its start, so the tree hangs the
    // stored count. The spawners' markers stay.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_run_after_one_that_never_quit_hangs_the_stored_count(bool firstQuit, bool markerLeftAtQuit)
    {
        // A folder of its own lets the two runs share one store on the disk without meeting
        // another test's.
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-grove-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, _, _) = Grove(DayRig.Kind(max: 5), 3, rig =>
            {
                rig.Host.Prefs.SetInt(PrefKeys.TreeFruit("Apple"), 2);
                rig.Host.Prefs.SetInt(PrefKeys.SpawnerRefilled("Wolves"), PrefKeys.FlagTrue);
            }, folder);
            using (first)
            {
                Assert.Equal(1, first.Host.Prefs.GetInt(PrefKeys.TreeLoaded("Apple Tree")));
                // Written out now, so the count and markers are on the disk even when the run ends
                // without a shutdown.
                first.Host.Prefs.Flush();
                // Without this call, leaving the using block stands for the run that was killed.
                if (firstQuit) first.Runtime.Shutdown();
                if (markerLeftAtQuit)
                {
                    // Put back after the shutdown cleared it, which gives a file whose run ended
                    // but whose marker remains.
                    first.Host.Prefs.SetInt(PrefKeys.TreeLoaded("Apple Tree"), 1);
                    first.Host.Prefs.Flush();
                }
            }

            // A fresh kind starts at zero, so the 2 expected below can only come from the store.
            var kind = DayRig.Kind(max: 5);   // a new run: the assets start as authored
            var (second, _, _) = Grove(kind, 3, dataFolder: folder);
            using var _second = second;
            // In the third case this is false although the marker was left, so clearing the marker
            // cannot depend on an unfinished run.
            Assert.Equal(!firstQuit, second.Host.Prefs.LastRunUnfinished);
            Assert.Equal(2, kind.currentFruit);
            Assert.Equal(2, kind.spawnedFruits.Count);
            Assert.Equal(1, second.Host.Prefs.GetInt(PrefKeys.TreeLoaded("Apple Tree")));
            Assert.Equal(1, second.Host.Prefs.GetInt(PrefKeys.SpawnerRefilled("Wolves")));
            Assert.DoesNotContain(second.Host.Log.Lines, l => l.Level == LogLevel.Warning);
        }
        finally
        {
            // A folder that is missing or still in use must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
