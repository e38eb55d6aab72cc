/*
 * Checks fixed joints, the rules that stop layers or collider pairs from colliding, and the layer
 * names and masks. The joint tests start from Yard, which returns a settled player and crate with
 * the joint still off; each test connects the player's body, enables the joint and steers through
 * Walker's speed. The collision tests start from Drop, where two boxes hang above the same ground
 * on different layers, so one can fall through while the other shows that the ground still holds.
 * Rules are set on the host's physics before or between steps, and the heights reached tell
 * whether they took effect.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class JointAndLayerTests
{
    /// <summary>Drives its body's horizontal velocity every physics tick, as the player's movement does.</summary>
    sealed class Walker : Component
    {
        /// <summary>
        /// Speed zero, the starting value, actively holds the body still sideways. Only X is
        /// overwritten, so gravity and landing still work through Y.
        /// </summary>
        public float Speed;
        protected override void OnPhysicsTick()
        {
            var body = GetComponent<PhysicsBody>()!;
            body.Velocity = new Vector2(Speed, body.Velocity.Y);
        }
    }

    static (SceneObject player, SceneObject crate) Yard(TestHost host)
    {
        SceneObject player = null!, crate = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, -0.5f), new Vector2(60, 1));
            player = PhysicsScene.Box(r, "Player", new Vector2(0, 0.51f), new Vector2(1, 1), PhysicsBodyType.Dynamic);
            player.GetComponent<PhysicsBody>()!.FreezeRotation = true;
            player.GetComponent<BoxCollider>()!.Friction = 0f;
            player.AddComponent<Walker>();
            // Centres 1.2 apart with half widths of 0.5 leave a gap of 0.2, so the two do not
            // touch and only a joint can make the crate follow.
            crate = PhysicsScene.Box(r, "Crate", new Vector2(1.2f, 0.51f), new Vector2(1, 1), PhysicsBodyType.Dynamic);
            crate.GetComponent<PhysicsBody>()!.FreezeRotation = true;
            crate.GetComponent<BoxCollider>()!.Friction = 1f;
            var joint = crate.AddComponent<FixedJoint>();
            // Kept off until a test has set the connected body.
            joint.Enabled = false;
        });
        // Both boxes start 0.01 above their resting height, and these steps let them settle before
        // a test measures anything.
        host.Step(20);
        return (player, crate);
    }

    [Fact]
    public void A_crate_held_by_a_fixed_joint_moves_with_the_player_both_ways()
    {
        using var host = new TestHost();
        var (player, crate) = Yard(host);
        var joint = crate.GetComponent<FixedJoint>()!;
        // The body is connected before the joint is enabled, and the joint must report holding at
        // once, without a step.
        joint.ConnectedBody = player.GetComponent<PhysicsBody>();
        joint.Enabled = true;
        Assert.True(joint.IsHolding);
        // The distance at the moment of the grab, about 1.2, is what the joint has to keep. It is
        // compared to one decimal, which leaves room for a little give.
        float gap = crate.Transform.Position.X - player.Transform.Position.X;

        // pulling: walk away from the crate
        player.GetComponent<Walker>()!.Speed = -4f;
        host.StepSeconds(1f);
        Assert.True(player.Transform.Position.X < -3f);
        Assert.Equal(gap, crate.Transform.Position.X - player.Transform.Position.X, 1);

        // pushing: walk into it
        player.GetComponent<Walker>()!.Speed = 4f;
        // Two seconds at 4 m/s undo the first walk and go as far again, from about -4 to about 4.
        host.StepSeconds(2f);
        Assert.True(player.Transform.Position.X > 3f);
        Assert.Equal(gap, crate.Transform.Position.X - player.Transform.Position.X, 1);
    }

    [Fact]
    public void Without_the_joint_walking_away_leaves_the_crate_behind()
    {
        using var host = new TestHost();
        var (player, crate) = Yard(host);
        var joint = crate.GetComponent<FixedJoint>()!;
        joint.ConnectedBody = player.GetComponent<PhysicsBody>();
        joint.Enabled = true;
        player.GetComponent<Walker>()!.Speed = -4f;
        host.StepSeconds(0.5f);
        // Taken at the moment of release, while the crate is still moving left with the player, so
        // its slide is measured from here.
        float crateX = crate.Transform.Position.X;
        joint.Enabled = false;
        Assert.False(joint.IsHolding);
        // The player covers about 4 m in this second, against the 3 m the check asks for.
        host.StepSeconds(1f);
        // the crate slides on a little and stops on its friction; the player walks on
        Assert.True(player.Transform.Position.X < crateX - 3f);
        Assert.InRange(crate.Transform.Position.X, crateX - 1.5f, crateX);
        Assert.InRange(crate.GetComponent<PhysicsBody>()!.Velocity.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_joint_lets_go_when_the_connected_object_is_destroyed()
    {
        using var host = new TestHost();
        var (player, crate) = Yard(host);
        var joint = crate.GetComponent<FixedJoint>()!;
        joint.ConnectedBody = player.GetComponent<PhysicsBody>();
        joint.Enabled = true;
        host.Runtime.Destroy(player);
        // The joint is looked at only after the host has stepped past the destruction.
        host.Step(2);
        Assert.False(joint.IsHolding);
        host.Step(10);   // the crate carries on as a free body
        // Half the crate above a ground top of 0 gives 0.5: it must neither fall through nor be
        // thrown up.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
    }

    /// <summary>
    /// The tests tell these layers apart by number alone; the bystander sits on layer 0, which no
    /// rule here mentions.
    /// </summary>
    const int Ground = 7, Ghost = 8;

    static (SceneObject faller, SceneObject bystander) Drop(TestHost host)
    {
        SceneObject faller = null!, bystander = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, 0), new Vector2(20, 1), layer: Ground);
            // The two boxes start level and 6 apart, so they fall alike without touching each
            // other.
            faller = PhysicsScene.Box(r, "Faller", new Vector2(-3, 3), new Vector2(1, 1), PhysicsBodyType.Dynamic, layer: Ghost);
            bystander = PhysicsScene.Box(r, "Bystander", new Vector2(3, 3), new Vector2(1, 1), PhysicsBodyType.Dynamic, layer: 0);
        });
        return (faller, bystander);
    }

    [Fact]
    public void Ignoring_a_layer_pair_lets_one_layer_fall_through_the_other()
    {
        using var host = new TestHost();
        var (faller, bystander) = Drop(host);
        host.Runtime.Physics.IgnoreLayerPair(Ground, Ghost);
        // Asked in the opposite order to the call above, because a pair has no direction.
        Assert.True(host.Runtime.Physics.IsLayerPairIgnored(Ghost, Ground));
        host.StepSeconds(1.5f);
        // A free fall of 1.5 s covers about 11 m, while a box that landed would stop at 1.
        Assert.True(faller.Transform.Position.Y < -2f);
        Assert.InRange(bystander.Transform.Position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void A_layer_pair_switched_back_on_collides_again()
    {
        using var host = new TestHost();
        var (faller, _) = Drop(host);
        var physics = host.Runtime.Physics;
        physics.IgnoreLayerPair(Ground, Ghost);
        // After 0.2 s the box has dropped only about 0.2 m and is still clear of the ground, so
        // the pair is switched back on before they meet.
        host.StepSeconds(0.2f);
        physics.IgnoreLayerPair(Ground, Ghost, false);
        Assert.False(physics.IsLayerPairIgnored(Ground, Ghost));
        host.StepSeconds(1.5f);
        Assert.InRange(faller.Transform.Position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void Ignoring_a_layer_pair_while_resting_drops_the_body_through()
    {
        using var host = new TestHost();
        var (faller, _) = Drop(host);
        host.StepSeconds(3f);   // long enough to land and fall asleep
        Assert.InRange(faller.Transform.Position.Y, 0.98f, 1.03f);
        // The rule has to reach a contact that already exists and wake the resting body; otherwise
        // it would stay at 1.
        host.Runtime.Physics.IgnoreLayerPair(Ground, Ghost);
        host.StepSeconds(1f);
        Assert.True(faller.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Moving_an_object_to_an_ignored_layer_takes_effect_for_its_colliders()
    {
        using var host = new TestHost();
        var (_, bystander) = Drop(host);
        host.Runtime.Physics.IgnoreLayerPair(Ground, Ghost);
        host.StepSeconds(2f);
        Assert.InRange(bystander.Transform.Position.Y, 0.98f, 1.03f);
        // The rule was already in force while this box rested on layer 0, so the layer change
        // alone must drop it.
        bystander.Layer = Ghost;
        host.StepSeconds(1f);
        Assert.True(bystander.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Ignoring_a_collider_pair_affects_only_those_two()
    {
        using var host = new TestHost();
        var (faller, bystander) = Drop(host);
        // Drop returns only the two falling boxes, so the ground is looked up by its name.
        var ground = host.Runtime.FindByName("Ground")!.GetComponent<BoxCollider>()!;
        var physics = host.Runtime.Physics;
        physics.IgnoreColliderPair(ground, faller.GetComponent<BoxCollider>()!);
        physics.IgnoreColliderPair(ground, faller.GetComponent<BoxCollider>()!);   // asking twice changes nothing
        // Asked with the colliders swapped, since the order in the pair must not matter.
        Assert.True(physics.IsColliderPairIgnored(faller.GetComponent<BoxCollider>()!, ground));
        host.StepSeconds(1.5f);
        Assert.True(faller.Transform.Position.Y < -2f);
        Assert.InRange(bystander.Transform.Position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void Layer_names_give_masks_and_unknown_names_are_reported_once()
    {
        using var host = new TestHost();
        var layers = host.Runtime.Physics.Layers;
        Assert.Equal("Default", layers[0]);
        Assert.Equal("Ignore Raycast", layers[PhysicsLayers.IgnoreRaycast]);
        layers[6] = "Ground";
        layers[9] = "Wall";
        Assert.Equal(6, layers.IndexOf("Ground"));
        Assert.Equal(-1, layers.IndexOf("Roof"));

        var mask = layers.GetMask("Ground", "Wall");
        // Layer n is bit n: 64 for layer 6 plus 512 for layer 9 gives 576.
        Assert.Equal((1 << 6) | (1 << 9), mask.Value);
        Assert.True(mask.Contains(6));
        Assert.False(mask.Contains(7));
        Assert.Equal(mask, LayerMask.Of(6, 9));
        // An unknown name adds no bit and does not spoil the rest of the mask. The single log
        // entry checked next covers every use of the name so far, including both in this call.
        Assert.Equal(mask.Value, layers.GetMask("Ground", "Roof", "Wall", "Roof").Value);
        Assert.Equal(1, host.Log.Count("\"Roof\""));
        // A name belongs to one layer at a time, and this one is already taken by layer 6.
        Assert.Throws<ArgumentException>(() => layers[10] = "Ground");
        Assert.False(LayerMask.DefaultQueries.Contains(PhysicsLayers.IgnoreRaycast));
        // Layer 31 is the top bit of a 32-bit mask, so this checks that the default reaches the
        // last layer.
        Assert.True(LayerMask.DefaultQueries.Contains(31));
    }
}
