/*
 * Runs occlusion culling in small scenes on a TestHost and checks which objects it switches off
 * and on again. Build lays out the camera, the culling system and a long floor, and Cullable adds
 * objects with a CheckOclusion to the same load through the more callback. Build doesn't step the
 * host, so a test must step it before objects register or a pass can run. The tests then move the
 * camera or the objects, step again, and read ActiveSelf or the records in objectSettings. Each
 * test owns its host, so nothing carries over between tests.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Render;

namespace Lanternvale.Game.Tests.Render;

public class CullingTests
{
    /// <summary>
    /// The floor's layer and the ray mask in Cullable both use this value. If they differed, the
    /// rays of non-map objects would miss the floor and those objects would not register.
    /// </summary>
    const int Ground = 3;

    /// <summary>Walks at a set speed in the physics tick, the way an enemy patrols.</summary>
    sealed class Walker : Component
    {
        public float speed = 3f;
        protected override void OnPhysicsTick()
        {
            // The object must carry a PhysicsBody as well. Only X is overwritten; Y is passed
            // through so that the fall towards the floor goes on while it walks.
            var body = GetComponent<PhysicsBody>()!;
            body.Velocity = new Vector2(speed, body.Velocity.Y);
        }
    }

    sealed class Scene
    {
        /// <summary>
        /// Filled in by Build inside the load callback. System stays null when Build is called with
        /// withSystem false.
        /// </summary>
        public SceneObject Camera = null!;
        public Camera Cam = null!;
        public OclusionCullingSystem? System;
    }

    /// <summary>
    /// A main camera at the origin with half height 5 on a 2:1 screen, so the view is exactly
    /// x in (-10, 10) and y in (-5, 5); a long floor on "Ground" under y = -4.
    /// </summary>
    static Scene Build(TestHost host, bool withSystem = true, float updateRate = OclusionCullingSystem.DefaultUpdateRate,
        Action<SceneBuilder>? more = null)
    {
        // The view's half width is the half height times the aspect: 5 * 1000 / 500 = 10. The edge
        // cases in the tests depend on this size.
        host.Runtime.Display.SetSize(1000, 500);
        var s = new Scene();
        host.LoadScene("Culling", b =>
        {
            s.Camera = b.Create("Main Camera");
            s.Camera.Tag = Tags.MainCamera;
            s.Cam = s.Camera.AddComponent<Camera>();
            s.Cam.OrthographicSize = 5f;
            if (withSystem)
            {
                s.System = s.Camera.AddComponent<OclusionCullingSystem>();
                s.System.updateRateInSeconds = updateRate;
            }
            var floor = b.Create("Floor");
            floor.Layer = Ground;
            // One unit high around y = -4.5, so its top is at -4. It reaches from x = -200 to 200,
            // which keeps ground under objects placed well outside the view.
            floor.Transform.Position = new Vector3(0f, -4.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector2(400f, 1f);
            // Runs within the same load, so the extra objects are in the scene from its first
            // step.
            more?.Invoke(b);
        });
        return s;
    }

    /// <summary>
    /// With isMap true the object registers without needing ground; with false its ray, of length
    /// ray, must first hit the Ground layer. Without a size the box gets (1, 1), which reaches one
    /// full unit to each side of its centre.
    /// </summary>
    static SceneObject Cullable(SceneBuilder b, string name, Vector2 at, bool isMap = true, float ray = 1f, Vector2? size = null)
    {
        var obj = b.Create(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var check = obj.AddComponent<CheckOclusion>();
        check.isMap = isMap;
        check.detections = ray;
        check.layerMask = LayerMask.Of(Ground);
        check.size = size ?? Vector2.One;
        return obj;
    }

    /// <summary>Enough physics ticks for one pass at the default rate.</summary>
    static void StepPass(TestHost host) => host.Step(8);

    /// <summary>
    /// The size counts from the centre to each edge, so a box of size 1 at x = -11 spans -12 to -10
    /// and just touches the view's left edge at -10: outside. At -10.99 its right edge is at -9.99
    /// and it overlaps by 0.01: visible.
    /// </summary>
    [Theory]
    [InlineData(-11f, 0f, false)]     // right edge on the view's left edge
    [InlineData(-10.99f, 0f, true)]
    [InlineData(11f, 0f, false)]      // left edge on the view's right edge
    [InlineData(10.99f, 0f, true)]
    [InlineData(0f, 6f, false)]       // bottom edge on the view's top edge
    [InlineData(0f, 5.99f, true)]
    [InlineData(0f, -6f, false)]      // top edge on the view's bottom edge
    [InlineData(0f, -5.99f, true)]
    [InlineData(-11f, 6f, false)]     // touching only the corner
    [InlineData(40f, 0f, false)]
    public void A_box_that_only_touches_the_view_is_outside(float x, float y, bool visible)
    {
        using var host = new TestHost();
        SceneObject obj = null!;
        var s = Build(host, more: b => obj = Cullable(b, "Prop", new Vector2(x, y)));
        StepPass(host);

        // Checked first, because the rows above only mean what they say if the view really ends at
        // 10.
        Assert.Equal(10f, s.System!.cameraHalfWidth);
        Assert.Equal(visible, obj.ActiveSelf);
    }

    [Fact]
    public void The_pass_waits_for_its_timer_and_runs_on_every_tick_at_rate_0()
    {
        using var host = new TestHost();
        SceneObject far = null!;
        var s = Build(host, more: b => far = Cullable(b, "Far", new Vector2(30f, 0f)));
        host.Step(5);
        Assert.True(far.ActiveSelf, "culled before 0.1 s had gone by");
        host.Step(3);
        Assert.False(far.ActiveSelf);
        Assert.InRange(s.System!.timer, 0f, 0.02f);   // started again at the pass

        // A second host with rate 0 has no wait to get through, so a single tick is enough to cull
        // the same object.
        using var eager = new TestHost();
        SceneObject far2 = null!;
        Build(eager, updateRate: 0f, more: b => far2 = Cullable(b, "Far", new Vector2(30f, 0f)));
        eager.Step();
        Assert.False(far2.ActiveSelf);

        // while the game time stands still no pass runs
        s.Camera.Transform.Position = new Vector3(30f, 0f, -10f);
        // The camera now stands right over the object, so any pass would switch it on. It stays
        // off through 30 steps at time scale 0 and comes back once time runs again.
        host.Time.TimeScale = 0f;
        host.Step(30);
        Assert.False(far.ActiveSelf);
        host.Time.TimeScale = 1f;
        StepPass(host);
        Assert.True(far.ActiveSelf);
    }

    [Fact]
    public void A_16_by_9_screen_gives_a_view_about_8_89_wide_each_side()
    {
        using var host = new TestHost();
        var s = Build(host);
        // The size changes after the scene is built, and one tick, fewer than a pass needs at the
        // default rate, is enough for the new width: 5 * 1920 / 1080 = 8.889 to three decimals.
        host.Runtime.Display.SetSize(1920, 1080);
        host.Step();
        Assert.Equal(8.889f, s.System!.cameraHalfWidth, 3);
    }

    [Fact]
    public void The_box_follows_the_object_and_its_own_scale_but_not_its_parents()
    {
        using var host = new TestHost();
        SceneObject obj = null!, child = null!;
        var s = Build(host, more: b =>
        {
            // The negative X scale checks that a mirrored object still gets a positive box size;
            // the offset moves the box up by half a unit.
            obj = Cullable(b, "Flipped", new Vector2(2f, 1f), size: new Vector2(1.5f, 0.5f));
            obj.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
            obj.GetComponent<CheckOclusion>()!.offset = new Vector2(0f, 0.5f);
            var parent = b.Create("Big Parent");
            parent.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            child = Cullable(b, "Child", Vector2.Zero);
            // The child keeps its own local scale of 1 under a parent scaled by 3, so a box built
            // from the world scale would come out as 3 instead of 1.
            child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        });
        host.Step();
        // Records stand in creation order, so 0 is the flipped object and 1 the child. The record
        // is updated in place, which lets the test keep hold of it across the later step.
        var rec = s.System!.objectSettings[0];
        // The size is 1.5 * |-2| = 3 by 0.5 * 1, and the centre is (2, 1) + (0, 0.5). The edges
        // follow as 2 + 3 = 5, 2 - 3 = -1, 1.5 + 0.5 = 2 and 1.5 - 0.5 = 1.
        Assert.Equal(new Vector2(3f, 0.5f), rec.sized);
        Assert.Equal(new Vector2(2f, 1.5f), rec.center);
        Assert.Equal((5f, -1f, 2f, 1f), (rec.right, rec.left, rec.top, rec.bottom));
        Assert.Equal(new Vector2(5f, 2f), rec.TopRight);
        Assert.Equal(new Vector2(-1f, 1f), rec.BottomLeft);
        Assert.Equal(new Vector2(1f, 1f), s.System.objectSettings[1].sized);

        // Without the scale the authored size is used as it is, so the right edge is -4 + 1.5 =
        // -2.5.
        rec.multiplySizeByTransformScale = false;
        obj.Transform.Position = new Vector3(-4f, 0f, 0f);
        host.Step();
        Assert.Equal(new Vector2(1.5f, 0.5f), rec.sized);
        Assert.Equal(-2.5f, rec.right);
    }

    [Fact]
    public void Objects_switch_back_on_as_the_view_comes_near_and_off_as_it_leaves()
    {
        using var host = new TestHost();
        SceneObject tree = null!;
        var s = Build(host, more: b => tree = Cullable(b, "Tree", new Vector2(25f, 0f), size: new Vector2(1f, 3f)));
        StepPass(host);
        Assert.False(tree.ActiveSelf);

        s.Camera.Transform.Position = new Vector3(13.5f, 0f, -10f);   // view ends at 23.5, the tree starts at 24
        StepPass(host);
        Assert.False(tree.ActiveSelf);
        // The view now ends at 24.5, half a unit past the tree's left edge at 24.
        s.Camera.Transform.Position = new Vector3(14.5f, 0f, -10f);
        StepPass(host);
        Assert.True(tree.ActiveSelf);
        s.Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        StepPass(host);
        Assert.False(tree.ActiveSelf);
    }

    [Fact]
    public void An_enemy_registers_once_it_finds_the_ground_and_is_culled_mid_walk_where_it_stands()
    {
        using var host = new TestHost();
        SceneObject enemy = null!;
        var s = Build(host, more: b =>
        {
            // Starts 4 units above the floor's top with a ray of 1, so it has to fall before the
            // ray can hit. The x of 6 keeps it inside the view while it does.
            enemy = Cullable(b, "Enemy", new Vector2(6f, 0f), isMap: false, ray: 1f, size: new Vector2(0.5f, 0.5f));
            var body = enemy.AddComponent<PhysicsBody>();
            body.FreezeRotation = true;
            enemy.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
            enemy.AddComponent<Walker>();
        });
        // Fetched while the enemy is active and kept, so its flags can be read throughout.
        var check = enemy.GetComponent<CheckOclusion>()!;
        host.Step();
        Assert.Empty(s.System!.objectSettings);       // still falling: nothing under it within the ray
        Assert.True(host.StepUntil(() => check.detected, 2f));
        Assert.True(check.used);
        Assert.Single(s.System.objectSettings);

        Assert.True(host.StepUntil(() => !enemy.ActiveSelf, 5f), "the walker never left the view");
        float stoppedAt = enemy.Transform.Position.X;
        // The box reaches 0.5 to each side, so it leaves the view at x = 10 + 0.5 = 10.5. The
        // upper bound leaves room for the distance walked until the next pass.
        Assert.InRange(stoppedAt, 10.5f, 11.6f);
        host.StepSeconds(1f);
        Assert.Equal(stoppedAt, enemy.Transform.Position.X);   // switched off: no walk, no physics

        // The view now covers x from -5 to 15, which takes in the place where the enemy stopped
        // and the stretch it walks next.
        s.Camera.Transform.Position = new Vector3(5f, 0f, -10f);
        StepPass(host);
        Assert.True(enemy.ActiveSelf);
        host.StepSeconds(0.5f);
        // Half a second at speed 3 is about 1.5 units, so more than 1 shows that the walk resumed.
        Assert.True(enemy.Transform.Position.X > stoppedAt + 1f, "it did not walk on");
        Assert.Single(s.System.objectSettings);         // registration happens once
    }

    [Fact]
    public void Something_whose_ray_finds_nothing_never_registers_and_is_never_culled()
    {
        using var host = new TestHost();
        SceneObject bird = null!;
        // It has no physics body and hangs 7 units above the floor's top, out of reach of its ray.
        // At x = 40 a registered object would be culled.
        var s = Build(host, more: b => bird = Cullable(b, "Bird", new Vector2(40f, 3f), isMap: false, ray: 1f));
        host.StepSeconds(1f);
        Assert.Empty(s.System!.objectSettings);
        Assert.True(bird.ActiveSelf);
        Assert.False(bird.GetComponent<CheckOclusion>()!.used);
    }

    [Fact]
    public void Without_a_culling_system_each_object_warns_once_and_stays_on()
    {
        using var host = new TestHost();
        var objs = new List<SceneObject>();
        Build(host, withSystem: false, more: b =>
        {
            objs.Add(Cullable(b, "Map Piece", new Vector2(50f, 0f)));
            // Its centre is 0.5 above the floor's top, so the ray of 1 hits and this non-map
            // object also tries to register. Both objects lie far outside the view, yet nothing
            // culls them.
            objs.Add(Cullable(b, "Crate", new Vector2(60f, -3.5f), isMap: false));
        });
        host.StepSeconds(1f);
        Assert.Equal(2, host.Log.Count(CheckOclusion.MissingSystemWarning));
        // Compares the text itself, so a changed constant is noticed too.
        Assert.Contains(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning && l.Message == "OcclusionCulling script is not found on the camera.");
        Assert.All(objs, o => Assert.True(o.ActiveSelf));
        Assert.All(objs, o => Assert.True(o.GetComponent<CheckOclusion>()!.used));
    }

    [Fact]
    public void Destroyed_and_reparented_objects_and_a_missing_camera_break_nothing()
    {
        using var host = new TestHost();
        SceneObject gone = null!, moved = null!, holder = null!;
        var s = Build(host, more: b =>
        {
            gone = Cullable(b, "Gone", new Vector2(30f, 0f));
            moved = Cullable(b, "Moved", new Vector2(30f, 0f));
            holder = b.Create("Holder");
            holder.Transform.Position = new Vector3(-29f, 0f, 0f);
        });
        StepPass(host);
        Assert.False(moved.ActiveSelf);

        host.Runtime.Destroy(gone);
        // The object is switched off at this point, and its record must still follow it to the new
        // parent; otherwise the camera could not bring it back.
        moved.Transform.SetParent(holder.Transform, keepWorldPosition: false);
        moved.Transform.LocalPosition = Vector3.Zero;                               // now at x = -29
        host.Step();
        Assert.Equal(2, s.System!.objectSettings.Count);                          // kept until unload or removal
        Assert.Equal(-29f, s.System.objectSettings[1].center.X);
        s.Camera.Transform.Position = new Vector3(-25f, 0f, -10f);
        StepPass(host);
        Assert.True(moved.ActiveSelf);

        // Only the Camera component goes; its object and the culling system stay. At x = 100 a
        // pass would cull the moved object, so its staying on proves that none ran.
        host.Runtime.Destroy(s.Cam);
        host.Step();
        s.Camera.Transform.Position = new Vector3(100f, 0f, -10f);
        StepPass(host);
        Assert.True(moved.ActiveSelf);   // no camera, no pass
    }

    [Fact]
    public void A_scene_unload_empties_the_list_and_removing_an_unknown_object_changes_nothing()
    {
        using var host = new TestHost();
        SceneObject a = null!, survivor = null!;
        var s = Build(host, more: b =>
        {
            a = Cullable(b, "A", new Vector2(30f, 0f));
            survivor = Cullable(b, "Kept", new Vector2(2f, 0f));
        });
        host.Step();
        var system = s.System!;
        Assert.Equal(2, system.objectSettings.Count);

        // Never registered, so the removal finds no record and the count stays at 2.
        var stranger = host.Runtime.CreateObject("Stranger");
        system.RemoveObjectFromSettings(stranger);
        Assert.Equal(2, system.objectSettings.Count);
        a.GetComponent<CheckOclusion>()!.RemoveFromOcclusionCulling();
        Assert.Single(system.objectSettings);
        a.GetComponent<CheckOclusion>()!.AddToOcclusionCulling();
        Assert.Single(system.objectSettings);   // used: it never registers again

        // The camera carries the culling system, so both it and the survivor must outlive the load
        // for the emptied list and the later pass to be checked.
        host.Runtime.KeepAcrossLoads(s.Camera);
        host.Runtime.KeepAcrossLoads(survivor);
        host.LoadScene("Next", _ => { });
        Assert.Empty(system.objectSettings);
        // Far outside the view, where a listed object would be switched off.
        survivor.Transform.Position = new Vector3(80f, 0f, 0f);
        StepPass(host);
        Assert.True(survivor.ActiveSelf);      // dropped from the list: not culled again
    }
}
