/*
 * Checks the physics queries: circle and box overlaps, their collect-all forms, and ray casts.
 * Fixture builds the same layout of named, layered colliders for each test, so expected names,
 * points and distances can be worked out from the coordinates listed above it. Tests pick layers
 * by name through GetMask or leave the mask out, and some change a query setting or a component
 * before asking. The last test repeats a mix of queries and expects no allocations.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class QueryTests
{
    const int GroundLayer = 6, WallLayer = 9, EnemyLayer = 10;

    // Ground: x -2..2, y -0.5..0.5; Wall: x 4.5..5.5, y 0..4; Enemy 1: circle (-5, 2) r 1;
    // Enemy 2: circle (-3, 2.2) r 0.5; Zone: trigger x -1..1, y 4..6; Hidden: "Ignore Raycast", x 9.5..10.5.
    static TestHost Fixture()
    {
        // The host is handed to the caller, which has to dispose it.
        var host = new TestHost();
        var layers = host.Runtime.Physics.Layers;
        layers[GroundLayer] = "Ground";
        layers[WallLayer] = "Wall";
        layers[EnemyLayer] = "Enemy";
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, 0), new Vector2(4, 1), layer: GroundLayer);
            PhysicsScene.Box(r, "Wall", new Vector2(5, 2), new Vector2(1, 4), layer: WallLayer);
            // Kinematic bodies are not pulled by gravity, so the enemies stay at their listed
            // positions after the step below.
            PhysicsScene.Circle(r, "Enemy 1", new Vector2(-5, 2), 1f, PhysicsBodyType.Kinematic, layer: EnemyLayer);
            PhysicsScene.Circle(r, "Enemy 2", new Vector2(-3, 2.2f), 0.5f, PhysicsBodyType.Kinematic, layer: EnemyLayer);
            PhysicsScene.Box(r, "Zone", new Vector2(0, 5), new Vector2(2, 2), trigger: true);
            PhysicsScene.Box(r, "Hidden", new Vector2(10, 0), new Vector2(1, 1), layer: PhysicsLayers.IgnoreRaycast);
        });
        host.Step(1);
        return host;
    }

    static string Names(ReadOnlySpan<Collider> found)
    {
        var names = new List<string>();
        foreach (var c in found) names.Add(c.Owner.Name);
        // Sorted so that the expected text does not depend on the order in which a query returns
        // its hits.
        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }

    /// <summary>
    /// For the two corner rows the nearest ground point is (2, 0.5): from (2.3, 0.8) it is 0.42
    /// away, beyond the radius of 0.4, while from (2.25, 0.75) it is 0.35 away. In the enemy row,
    /// Enemy 2 is 1.22 away against a reach of 0.8, which leaves Enemy 1 as the one match.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.6f, "Ground", "Ground")]
    [InlineData(0f, 1f, 0.4f, "Ground", null)]         // 0.1 short of the top
    [InlineData(0f, 1f, 0.6f, "Wall", null)]           // overlapping, but not on the mask
    [InlineData(2.3f, 0.8f, 0.4f, "Ground", null)]     // inside the bounds, just off the rounded corner
    [InlineData(2.25f, 0.75f, 0.4f, "Ground", "Ground")]
    [InlineData(-4.2f, 2f, 0.3f, "Enemy", "Enemy 1")]
    [InlineData(0f, 0f, 0.1f, "Ground,Wall", "Ground")] // wholly inside
    public void Overlap_circle_gives_the_first_collider_or_null(float x, float y, float radius, string layers, string? expected)
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        var found = physics.OverlapCircle(new Vector2(x, y), radius, physics.Layers.GetMask(layers.Split(',')));
        Assert.Equal(expected, found?.Owner.Name);
    }

    [Fact]
    public void All_in_circle_fills_the_reused_buffer_or_the_callers_span()
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        var enemies = physics.Layers.GetMask("Enemy");
        // Enemy 1 is 1 away against a reach of 2.2, and Enemy 2 about 1.02 against 1.7, so both
        // overlap. Names copies the results into a string before the next query can refill the
        // buffer.
        Assert.Equal("Enemy 1, Enemy 2", Names(physics.CollidersInCircle(new Vector2(-4, 2), 1.2f, enemies)));
        Assert.Equal("", Names(physics.CollidersInCircle(new Vector2(-4, 2), 1.2f, physics.Layers.GetMask("Wall"))));

        // Two colliders match but there is room for one: the result is the number written, not the
        // number found. Which enemy gets the place is left open.
        var room = new Collider[1];
        Assert.Equal(1, physics.CollidersInCircle(new Vector2(-4, 2), 1.2f, room, enemies));
        Assert.StartsWith("Enemy", room[0].Owner.Name);
        var big = new Collider[8];
        Assert.Equal(2, physics.CollidersInCircle(new Vector2(-4, 2), 1.2f, big, enemies));
    }

    [Fact]
    public void All_in_box_finds_what_the_box_overlaps_on_the_mask()
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        // x -6..6, y -0.5..1.5: Enemy 2 floats 0.2 above it, the zone and the hidden box are outside
        Assert.Equal("Enemy 1, Ground, Wall", Names(physics.CollidersInBox(new Vector2(0, 0.5f), new Vector2(12, 2))));
        Assert.Equal("Enemy 1", Names(physics.CollidersInBox(new Vector2(0, 0.5f), new Vector2(12, 2), 0f, physics.Layers.GetMask("Enemy"))));
        // The box covers x 0.65..1.15 and y 3.65..4.15, so it just takes in the zone's lower right
        // corner at (1, 4). This also shows that triggers are found by default.
        Assert.Equal("Zone", physics.OverlapBox(new Vector2(0.9f, 3.9f), new Vector2(0.5f, 0.5f))?.Owner.Name);
    }

    /// <summary>
    /// In the first row the ray runs along y 0 and passes below Enemy 1, whose lowest point is y 1.
    /// In the row with direction (0, -2) the distance is 2.5 in world units, from y 3 to 0.5;
    /// counted in lengths of the direction it would be 1.25.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 1f, 0f, 20f, "Ground,Wall,Enemy", "Ground", -2f, 0f, -1f, 0f, 8f)]
    [InlineData(0f, 2f, 1f, 0f, 10f, "Wall", "Wall", 4.5f, 2f, -1f, 0f, 4.5f)]
    [InlineData(0f, 2f, 1f, 0f, 4f, "Wall", null, 0f, 0f, 0f, 0f, 0f)]             // too short
    [InlineData(0f, 3f, 0f, -2f, 10f, "Ground", "Ground", 0f, 0.5f, 0f, 1f, 2.5f)]   // direction need not be unit length
    [InlineData(-9f, 2f, 1f, 0f, 20f, "Enemy", "Enemy 1", -6f, 2f, -1f, 0f, 3f)]
    public void A_ray_reports_its_first_hit(float ox, float oy, float dx, float dy, float length, string layers,
        string? expected, float px, float py, float nx, float ny, float distance)
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        var hit = physics.CastRay(new Vector2(ox, oy), new Vector2(dx, dy), length, physics.Layers.GetMask(layers.Split(',')));
        Assert.Equal(expected, hit.Collider?.Owner.Name);
        // The conversion to bool has to agree with whether a collider is present.
        Assert.Equal(expected != null, (bool)hit);
        // For a miss the remaining columns are just filler, so they are not compared.
        if (expected == null) return;
        Assert.Equal(px, hit.Point.X, 3);
        Assert.Equal(py, hit.Point.Y, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void An_unlimited_ray_skips_the_ignore_raycast_layer()
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        // The start at x 8 is already past the wall, so the hidden box at 9.5 is the one thing
        // ahead, and without a mask it must be skipped.
        Assert.False(physics.CastRay(new Vector2(8, 0), new Vector2(1, 0)).Hit);
        // Naming the layer in the mask brings the box back: 9.5 - 8 = 1.5.
        var hidden = physics.CastRay(new Vector2(8, 0), new Vector2(1, 0), float.PositiveInfinity, LayerMask.Of(PhysicsLayers.IgnoreRaycast));
        Assert.Equal("Hidden", hidden.Collider?.Owner.Name);
        Assert.Equal(1.5f, hidden.Distance, 3);
        // A long way out, to show that the default length really has no short limit: from -3000 to
        // the left edge of Enemy 1 at -6 is 2994.
        var far = physics.CastRay(new Vector2(-3000, 2), new Vector2(1, 0));
        Assert.Equal("Enemy 1", far.Collider?.Owner.Name);
        Assert.Equal(2994f, far.Distance, 1);
    }

    /// <summary>
    /// The start (0, 0.2) is inside the ground. With the setting on, the ray hits the ground at its
    /// own start, at distance 0; with it off, the ground is passed over and the wall's face at x
    /// 4.5 is next.
    /// </summary>
    [Theory]
    [InlineData(true, "Ground", 0f)]
    [InlineData(false, "Wall", 4.5f)]
    public void A_ray_starting_inside_a_collider_follows_the_start_inside_setting(bool startInside, string expected, float distance)
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        physics.QueriesStartInColliders = startInside;
        var mask = physics.Layers.GetMask("Ground", "Wall");
        var hit = physics.CastRay(new Vector2(0, 0.2f), new Vector2(1, 0), 10f, mask);
        Assert.Equal(expected, hit.Collider?.Owner.Name);
        Assert.Equal(distance, hit.Distance, 3);
        if (startInside) Assert.Equal(new Vector2(0, 0.2f), hit.Point);
    }

    /// <summary>
    /// Going down from y 10, the zone's top at 6 is 4 away and the ground's top at 0.5 is 9.5 away.
    /// The overlap check at the end shows that the setting covers more than rays.
    /// </summary>
    [Theory]
    [InlineData(true, "Zone", 4f)]
    [InlineData(false, "Ground", 9.5f)]
    public void Triggers_are_hit_by_queries_unless_switched_off(bool hitTriggers, string expected, float distance)
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        physics.QueriesHitTriggers = hitTriggers;
        var hit = physics.CastRay(new Vector2(0, 10), new Vector2(0, -1), 20f);
        Assert.Equal(expected, hit.Collider?.Owner.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(hitTriggers ? "Zone" : null, physics.OverlapCircle(new Vector2(0, 5), 0.1f)?.Owner.Name);
    }

    /// <summary>
    /// No step runs between a change and the query after it, so queries must see the new state at
    /// once.
    /// </summary>
    [Fact]
    public void Queries_skip_disabled_colliders_and_bodies_that_are_not_simulated()
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        var enemy = host.Runtime.FindByName("Enemy 1")!;
        enemy.GetComponent<PhysicsBody>()!.Simulated = false;
        Assert.Null(physics.OverlapCircle(new Vector2(-5, 2), 0.1f));
        // Switched back on and checked, so that the final null can be blamed on the disabled
        // collider alone.
        enemy.GetComponent<PhysicsBody>()!.Simulated = true;
        Assert.Equal("Enemy 1", physics.OverlapCircle(new Vector2(-5, 2), 0.1f)?.Owner.Name);
        enemy.GetComponent<CircleCollider>()!.Enabled = false;
        Assert.Null(physics.OverlapCircle(new Vector2(-5, 2), 0.1f));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warmed_up()
    {
        using var host = Fixture();
        var physics = host.Runtime.Physics;
        // Created outside Run, so the array does not count as an allocation of the queries.
        var buffer = new Collider[8];
        // Mixes single hits, the reused buffer, a caller's span and rays, including one that
        // starts inside the ground and has no length limit.
        void Run()
        {
            physics.OverlapCircle(new Vector2(0, 1), 0.6f);
            physics.CollidersInCircle(new Vector2(-4, 2), 1.2f);
            physics.CollidersInCircle(new Vector2(-4, 2), 1.2f, buffer);
            physics.CollidersInBox(new Vector2(0, 0.5f), new Vector2(12, 2));
            physics.CastRay(new Vector2(-10, 0), new Vector2(1, 0), 20f);
            physics.CastRay(new Vector2(0, 0.2f), new Vector2(1, 0));
        }
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 50; i++) Run(); }));
    }
}
