using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Game.Render;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Levels;

namespace Lanternvale.Tests.Levels;

/// <summary>The real Forest map: it parses, holds every feature the moves need, and builds headless.</summary>
public class ForestTests
{
    static readonly ContentLibrary Content = ContentLibrary.Default;
    static LevelMap Forest => LevelFiles.Get(Content, "Forest.txt");

    [Fact]
    public void The_forest_parses_with_a_spawn_on_the_ground_and_is_not_a_safe_zone()
    {
        var map = Forest;
        Assert.Equal("Forest", map.Scene);
        Assert.False(map.SafeZone);
        Assert.True(map.IsSolidAt(map.Spawn.X, map.Spawn.Y - 1), "the spawn does not stand on ground");
        Assert.False(map.IsSolidAt(map.Spawn.X, map.Spawn.Y + 1), "no head room at the spawn");
        Assert.True(LevelFiles.Get(Content, "ForestCamp.txt").SafeZone);
    }

    [Fact]
    public void There_is_a_gap_to_jump_a_low_ceiling_a_log_to_slide_under_and_planks_to_walk_through()
    {
        var map = Forest;
        int floor = map.Spawn.Y;
        // a gap in the floor the spawn stands on, at most three wide so a run and a jump cross it
        int gap = 0, widest = 0;
        for (int x = map.Spawn.X; x < map.Width; x++)
        {
            gap = map.IsSolidAt(x, floor - 1) ? 0 : gap + 1;
            widest = Math.Max(widest, gap);
            if (map.IsSolidAt(x, floor)) break;
        }
        Assert.InRange(widest, 2, 3);

        // a rocky ceiling two tiles over the floor (crouch) and a log one tile over it (slide)
        Assert.Contains(Cells(map, TileKind.Ceiling), c => map.IsSolidAt(c.X, c.Y - 3) && !map.IsSolidAt(c.X, c.Y - 1) && !map.IsSolidAt(c.X, c.Y - 2));
        Assert.Contains(Cells(map, TileKind.Bar), c => map.IsSolidAt(c.X, c.Y - 2) && !map.IsSolidAt(c.X, c.Y - 1) && map.IsSolidAt(c.X, c.Y + 1));
        Assert.True(map.Count(TileKind.Plank) >= 3);
    }

    [Fact]
    public void A_stone_shaft_four_wide_and_a_dozen_tall_ends_in_a_ledge()
    {
        var map = Forest;
        // find a column of air with stone on both sides for at least 12 rows
        bool found = false;
        for (int x = 1; x + 4 < map.Width && !found; x++)
        {
            int run = 0;
            for (int y = 0; y < map.Height; y++)
            {
                bool shaft = LevelMap.IsStone(map.KindAt(x, y)) && LevelMap.IsStone(map.KindAt(x + 5, y));
                for (int i = 1; i <= 4; i++) shaft &= !map.IsSolidAt(x + i, y);
                run = shaft ? run + 1 : 0;
                if (run >= 12) found = true;
            }
        }
        Assert.True(found, "no shaft of four tiles between stone walls");
    }

    [Fact]
    public void Every_ledge_is_the_top_of_a_wall_with_a_null_tile_under_it_and_air_beside_both()
    {
        var map = Forest;
        var ledges = Cells(map, TileKind.Ledge);
        Assert.True(ledges.Count >= 3, "fewer than three ledges");
        foreach (var (x, y) in ledges)
        {
            Assert.False(map.IsSolidAt(x, y + 1), $"ledge ({x},{y}) has something on top");
            Assert.Equal(TileKind.Null, map.KindAt(x, y - 1));
            bool leftOpen = !map.IsSolidAt(x - 1, y) && !map.IsSolidAt(x - 1, y - 1);
            bool rightOpen = !map.IsSolidAt(x + 1, y) && !map.IsSolidAt(x + 1, y - 1);
            Assert.True(leftOpen || rightOpen, $"ledge ({x},{y}) faces no air");
        }
    }

    [Fact]
    public void Crates_of_both_modes_stand_on_the_ground()
    {
        var map = Forest;
        var heavy = Cells(map, TileKind.CrateHeavy);
        var light = Cells(map, TileKind.CrateLight);
        Assert.NotEmpty(heavy);
        Assert.NotEmpty(light);
        foreach (var (x, y) in heavy.Concat(light))
            Assert.True(map.IsSolidAt(x, y - 1) || map.KindAt(x, y - 1) is TileKind.CrateHeavy or TileKind.CrateLight);
    }

    [Fact]
    public void The_forest_builds_headless_with_few_colliders_and_every_part_carries_what_plays_it()
    {
        using var host = new TestHost();
        GameLayers.Apply(host.Runtime);
        BuiltLevel? level = null;
        host.LoadScene(SceneNames.Forest, b => level = LevelBuilder.Build(b, Content, Forest));
        host.Step(60);

        var map = level!.Map;
        int solid = 0;
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
                if (map.IsSolidAt(x, y)) solid++;
        var ground = level.Colliders.Where(c => c.Owner.Layer == GameLayers.Ground).ToList();
        Assert.True(ground.Count * 20 < solid, $"{ground.Count} ground colliders for {solid} solid tiles");
        Assert.True(level.Colliders.Count * 10 < solid, $"{level.Colliders.Count} colliders for {solid} solid tiles");
        Assert.True(level.TileRenderers * 4 < solid, $"{level.TileRenderers} tile renderers for {solid} solid tiles");

        Assert.False(level.SaveZone.GetComponent<SaveZone>()!.saveZone);
        var pulls = level.Crates.Select(c => c.GetComponent<ObjectPull>()!).ToList();
        Assert.Contains(pulls, p => p.mode == (int)CrateMode.Heavy && p.Owner.Name == "Crate (heavy)");
        Assert.Contains(pulls, p => p.mode == (int)CrateMode.Light && p.Owner.Name == "Crate (light)");
        // the backdrop's layers, back to front, each follow their share of the camera's movement
        var table = LevelData.Backdrops(Content)[Forest.Backdrop].Layers;
        Assert.Equal(new[] { "Sky", "Mountains", "Far Trees", "Near Trees" }, table.Select(l => l.Name));
        var layers = new List<ParallaxLayer>();
        host.Runtime.FindByName("Backdrop")!.GetComponentsInChildren(layers);
        Assert.Equal(table.Select(l => l.Follow), layers.Select(l => l.parallaxFactor));
        Assert.NotNull(level.CameraObject.GetComponent<ParallaxCamera>());

        var spawn = host.Runtime.FindByName("Player Spawn")!;
        Assert.Equal(new Vector3(map.Spawn.X + 0.5f, map.Spawn.Y, 0f), spawn.Transform.Position);
        Assert.NotNull(host.Runtime.Physics.OverlapCircle(spawn.Transform.Position2D, 0.1f, GameLayers.Masks.GroundProbe));

        // a second of physics: every crate still rests on its own cell, upright and free
        foreach (var crate in level.Crates)
        {
            Assert.Equal("pushable", crate.Tag);
            Assert.Equal(GameLayers.Pushable, crate.Layer);
            Assert.NotNull(crate.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.False(crate.GetComponent<FixedJoint>()!.Enabled);
            var p = crate.Transform.Position;
            Assert.Equal(MathF.Floor(p.X) + 0.5f, p.X, 2);
            Assert.Equal(MathF.Floor(p.Y) + 0.5f, p.Y, 1);
            Assert.True(map.IsSolidAt((int)p.X, (int)p.Y - 1) || map.KindAt((int)p.X, (int)p.Y - 1) is TileKind.CrateHeavy);
        }

        // the camera starts in the bounds around the spawn: the map and the ground drawn past its edges
        var view = level.Camera.ViewSize;
        var cam = level.CameraObject.Transform.Position2D;
        var (bottom, top) = CameraPlacer.ViewRange(map);
        Assert.InRange(cam.X - view.X / 2, -1e-3f, map.Width - view.X + 1e-3f);
        Assert.InRange(cam.Y - view.Y / 2, bottom - 1e-3f, top - view.Y + 1e-3f);
        Assert.Same(level.CameraBounds, level.Confiner.BoundingShape);
    }

    [Theory]
    [InlineData("Forest.txt")]
    [InlineData("ForestCamp.txt")]
    public void No_floor_inside_the_map_ends_flush_against_stone(string file)
    {
        // Against stone on the ground Jump does nothing, so a floor beside stone would ask for a jump
        // that cannot happen; the walls stand on dirt instead. The map's outer walls are no route.
        var map = LevelFiles.Get(Content, file);
        for (int y = 1; y < map.Height; y++)
            for (int x = 3; x < map.Width - 3; x++)
            {
                if (map.IsSolidAt(x, y) || !map.IsSolidAt(x, y - 1)) continue;
                Assert.False(LevelMap.IsStone(map.KindAt(x - 1, y)), $"{file}: the floor at ({x},{y}) meets stone on its left");
                Assert.False(LevelMap.IsStone(map.KindAt(x + 1, y)), $"{file}: the floor at ({x},{y}) meets stone on its right");
            }
    }

    public static TheoryData<float, bool> HangHeights => new()
    {
        // feet below the top of the wall; does a player there find the ledge?
        { 2.7f, true },      // climbing up the face: the head a tile under the top, the first height both markers answer
        { 2.25f, true },     // the hang itself
        { 2.0f, true },
        { 1.5f, true },      // head over the top: the ledge marker stands on into the air
        { 0.9f, true },      // the wall probe is about to lose the wall
        { 0.5f, false },     // nearly above the wall: the ledge probe passes over the marker
        { 2.9f, false },     // too low: the ledge probe meets only the wall
    };

    [Theory]
    [MemberData(nameof(HangHeights))]
    public void The_ledge_and_null_probes_meet_their_markers_over_a_band_near_the_top_of_the_wall(float below, bool ledge)
    {
        using var host = new TestHost();
        GameLayers.Apply(host.Runtime);
        host.LoadScene(SceneNames.Forest, b => LevelBuilder.Build(b, Content, Forest));
        var map = Forest;
        var physics = host.Runtime.Physics;
        foreach (var (x, y) in Cells(map, TileKind.Ledge))
        {
            bool faceWest = !map.IsSolidAt(x - 1, y);
            float face = faceWest ? x : x + 1;
            var dir = new Vector2(faceWest ? 1f : -1f, 0f);
            // a player touching the face; its probes start 0.1 inside its front and reach 0.2 past it
            var origin = new Vector2(face - dir.X * 0.1f, y + 1 - below);
            bool wall = physics.CastRay(origin + new Vector2(0, PlayerCharacter.FeetBelowCentre), dir, 0.3f, GameLayers.Masks.WallProbe);
            bool onLedge = physics.CastRay(origin + new Vector2(0, PlayerCharacter.LedgeProbeAboveFeet), dir, 0.3f, GameLayers.Masks.LedgeProbe);
            bool onNull = physics.CastRay(origin + new Vector2(0, PlayerCharacter.NullProbeAboveFeet), dir, 0.3f, GameLayers.Masks.NullProbe);
            if (below >= 1.5f) Assert.True(wall, $"no wall face at ledge ({x},{y})");
            Assert.Equal(ledge, onLedge && onNull);
        }
    }

    [Fact]
    public void The_forest_camp_builds_as_a_safe_zone()
    {
        using var host = new TestHost();
        GameLayers.Apply(host.Runtime);
        BuiltLevel? level = null;
        host.LoadScene(SceneNames.ForestCamp, b => level = LevelBuilder.Build(b, Content, LevelFiles.Get(Content, "ForestCamp.txt")));
        host.Step(10);
        Assert.True(level!.SaveZone.GetComponent<SaveZone>()!.saveZone);
        Assert.NotNull(host.Runtime.FindByName("tent"));
    }

    static List<(int X, int Y)> Cells(LevelMap map, TileKind kind)
    {
        var list = new List<(int, int)>();
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
                if (map.KindAt(x, y) == kind) list.Add((x, y));
        return list;
    }
}

/// <summary>Each level bounds the simulation a little beyond its map; scenes without a level do not.</summary>
public class LevelBoundsTests
{
    [Fact]
    public void The_forest_bounds_its_bodies_and_the_menu_lifts_the_bounds()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        var physics = host.Runtime.Physics;
        var map = LevelFiles.Get(ContentLibrary.Default, "Forest.txt");
        Assert.True(physics.HasLevelBounds);
        Assert.True(physics.LevelBoundsMin.X < 0 && physics.LevelBoundsMin.Y < 0);
        Assert.True(physics.LevelBoundsMax.X > map.Width && physics.LevelBoundsMax.Y > map.Height);
        host.StepSeconds(2f);
        Assert.DoesNotContain(host.Runtime.FindAll<PhysicsBody>(), b => b.IsOutOfBounds);

        host.Runtime.Scenes.LoadNow("Start Menu");
        Assert.False(physics.HasLevelBounds);
    }
}

/// <summary>The renderer is handed what the camera sees in "Forest", not the whole level.</summary>
public class ForestDrawListTests
{
    [Fact]
    public void Drawn_sprites_are_those_on_screen_while_the_player_runs()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        var visible = new List<IWorldDrawable>();
        var all = new List<SpriteRenderer>();
        host.Press("<Keyboard>/d");
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            if (frame % 30 != 29) continue;
            var camera = host.Runtime.MainCamera!;
            var half = camera.ViewSize * 0.5f;
            var at = camera.Transform.Position2D;
            host.Runtime.Drawables.Collect(at - half, at + half, visible);

            all.Clear();
            host.Runtime.FindAll(all);
            int onScreen = 0;
            foreach (var sr in all)
            {
                if (!sr.IsActiveAndEnabled || !WorldDrawList.TryBounds(sr, out var min, out var max)) continue;
                if (min.X <= at.X + half.X && max.X >= at.X - half.X && min.Y <= at.Y + half.Y && max.Y >= at.Y - half.Y) onScreen++;
            }
            int drawnSprites = visible.Count(d => d is SpriteRenderer);
            Assert.InRange(drawnSprites, onScreen, onScreen * 3 / 2);
            Assert.True(drawnSprites * 2 < host.Runtime.Drawables.Count, $"{drawnSprites} of {host.Runtime.Drawables.Count} drawn");
        }
    }
}
