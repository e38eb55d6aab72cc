using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Combat;

namespace Lanternvale.Game.Players;

/// <summary>What the content gives the player character: its animations, its still picture and its effects.</summary>
public sealed class PlayerLook
{
    public required AnimationController Controller { get; init; }
    public AnimationOverrideSet? Normal { get; init; }
    public AnimationOverrideSet? War { get; init; }
    public AnimationOverrideSet? Crouch { get; init; }
    public AnimationOverrideSet? Grab { get; init; }
    /// <summary>The picture shown before the first clip runs.</summary>
    public Sprite? Still { get; init; }
    public Template? SlideDust { get; init; }
    public Template? LandingDust { get; init; }
    public Template? RunningDust { get; init; }
    public Template? JumpDust { get; init; }
    /// <summary>What a strike leaves where it lands.</summary>
    public Template? HitSpark { get; init; }
}

/// <summary>
/// The player character as the game ships it: one object with its body, its probes and every
/// component of the player, wired to each other and tuned. The object sits at the middle of its
/// body; the feet are <see cref="FeetBelowCentre"/> lower. The shell places it and joins it to its
/// interface; tests build the same object in their own small levels.
/// </summary>
public static class PlayerCharacter
{
    public const string ObjectName = "Player";
    public const float GravityScale = 17.5f;     // a 35 units/s jump rises about 3.5 tiles
    public const float FeetBelowCentre = 0.9f;
    public static readonly Vector2 BodySize = new(0.8f, 1.8f);
    /// <summary>Heights of the ledge probe (the hands) and the null probe over the feet.</summary>
    public const float LedgeProbeAboveFeet = 1.75f, NullProbeAboveFeet = 0.8f;
    /// <summary>Jumps in one airtime: the ground jump and one in the air.</summary>
    public const int Jumps = 2;
    public const float SlideTime = 0.35f, SlideSpeed = 18f;
    /// <summary>The body's height while sliding or crouched; the feet stay where they were.</summary>
    public const float LowHeight = 1.0f;
    /// <summary>Seconds between two ground strikes, and the side of the square a strike reaches.</summary>
    public const float AttackCooldown = 0.3f, StrikeBox = 1.6f;
    public const int Strike1Damage = 5, Strike2Damage = 8;

    /// <summary>
    /// Where the hang frames hold on: the wall's top corner sits this far from the feet (facing right).
    /// The level's ledge marker answers the ledge probe first at about this height when climbing up.
    /// </summary>
    public static readonly Vector2 LedgeHandHold = new(7f / 16f, 2.25f);
    /// <summary>Where the last climb frame stands, from the feet at the start of the hang: the place to move the player to when the climb ends.</summary>
    public static readonly Vector2 LedgeClimbEnd = new(1f, 2.25f);

    public sealed record Parts(SceneObject Object, Player Hub, PlayerHealth Health, PlayerMovement Movement, PlayerAbility Ability,
        PushAndPull Push, PlayerAttack Attack, PlayerHurt Hurt, VFX Effects, OverrideController Overrides, AnimationStateMachine Animation,
        PhysicsBody Body, BoxCollider Collider, BoxCollider GrabCollider, PlayerColliderShape Shape, SpriteRenderer Renderer);

    /// <summary>Builds the player under <paramref name="parent"/> (at its origin), or at the scene's root.</summary>
    public static Parts Build(Runtime r, Transform? parent, PlayerLook look, StatSO? stat)
    {
        var player = r.CreateObject(ObjectName, parent);
        player.Tag = GameLayers.PlayerTag;
        player.Layer = GameLayers.Player;

        var body = player.AddComponent<PhysicsBody>();
        body.GravityScale = GravityScale;
        body.FreezeRotation = true;
        var collider = player.AddComponent<BoxCollider>();
        collider.Size = BodySize;
        collider.Friction = 0f;
        // Switched on by the crate probe while a crate is ahead; it keeps the crate from sliding into the body.
        // It stands out only a hair past the body, so a player who walked into a crate rests against it,
        // well inside the crate probe's reach.
        var grabCollider = player.AddComponent<BoxCollider>();
        grabCollider.Size = new Vector2(0.3f, 1.2f);
        grabCollider.Offset = new Vector2(BodySize.X / 2f - 0.1f, -0.2f);
        grabCollider.Friction = 0f;
        grabCollider.Enabled = false;

        var picture = r.CreateObject("Sprite", player.Transform);
        picture.Transform.LocalPosition = new Vector3(0, -FeetBelowCentre, 0);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = GameLayers.Sorting.Player;
        renderer.Sprite = look.Still;

        var anim = player.AddComponent<AnimationStateMachine>();
        anim.Controller = look.Controller;
        anim.Renderer = renderer;

        // The hub brings health, movement, ability and push and pull, in that order: the ability's
        // frame tick runs after the movement's, so its crouch speed has the last word.
        var hub = player.AddComponent<Player>();
        var health = player.GetComponent<PlayerHealth>()!;
        var movement = player.GetComponent<PlayerMovement>()!;
        var ability = player.GetComponent<PlayerAbility>()!;
        var push = player.GetComponent<PushAndPull>()!;
        var attack = player.GetComponent<PlayerAttack>()!;
        var hurt = player.AddComponent<PlayerHurt>();
        var vfx = player.AddComponent<VFX>();
        var overrides = player.AddComponent<OverrideController>();
        player.AddComponent<CrouchAndGrabFlags>();
        var shape = player.AddComponent<PlayerColliderShape>();
        // After the movement and the slide: it listens to what they publish this frame.
        player.AddComponent<PlayerSounds>();
        var rumble = player.AddComponent<Input.PadRumble>();
        rumble.health = health;
        rumble.movement = movement;
        shape.body = collider;
        shape.standingSize = BodySize;
        shape.lowHeight = LowHeight;

        hub.playerHealth = health;
        hub.playerAbility = ability;
        hub.playerMovement = movement;
        hub.pushAndPull = push;
        hub.playerAttack = attack;
        hub.rb = body;

        movement.rb = body;
        movement.isFacingRight = true;
        movement.facingDirection = 1;
        movement.amountOfJump = Jumps;
        movement.groundCheckRadius = 0.2f;
        movement.wallCheckRadius = 0.3f;
        // From the middle of the body up past the head: reaches a crouch ceiling and a slide bar alike.
        movement.crouchCheckRadius = 1.35f;
        movement.whatIsGround = GameLayers.Masks.GroundProbe;
        movement.whatIsWall = GameLayers.Masks.WallProbe;
        movement.whatIsLedge = GameLayers.Masks.LedgeProbe;
        movement.whatIsCrouch = GameLayers.Masks.CeilingProbe;
        movement.whatIsNull = GameLayers.Masks.NullProbe;
        movement.IgnoreLayer = GameLayers.Masks.PassThroughLayers;
        movement.groundCheck = Point(r, player, "Ground Check", 0f, -FeetBelowCentre);
        movement.wallCheck = Point(r, player, "Wall Check", 0.3f, 0f);
        movement.nullCheck = Point(r, player, "Null Check", 0.3f, NullProbeAboveFeet - FeetBelowCentre);
        movement.ledgeCheck = Point(r, player, "Ledge Check", 0.3f, LedgeProbeAboveFeet - FeetBelowCentre);
        movement.ledgeHand = Point(r, player, "Ledge Hand", LedgeHandHold.X, LedgeHandHold.Y - FeetBelowCentre);
        movement.crouchCheck = Point(r, player, "Crouch Check", 0f, 1.0f - FeetBelowCentre);
        movement.targetPosition = Point(r, player, "Ledge Target", LedgeClimbEnd.X, LedgeClimbEnd.Y);

        ability.SlidingTime = SlideTime;
        ability.SlidingSpeed = SlideSpeed;
        ability.slidingVfxPoint = Point(r, player, "Slide Dust Point", -0.2f, -FeetBelowCentre);
        ability.slidingVFX = look.SlideDust;

        health.stat = stat;

        attack.AttackTime = AttackCooldown;
        attack.attackRadius = StrikeBox;
        attack.attackDamage1 = Strike1Damage;
        attack.attackDamage2 = Strike2Damage;
        attack.EnemyLayer = GameLayers.Masks.StrikeTargets;
        attack.titikDistance = Point(r, player, "Strike Point", 0.9f, 0.1f);
        attack.BulletSpawn = Point(r, player, "Muzzle", 0.6f, 0.15f);
        if (look.HitSpark is { } spark)
        {
            attack.vfxHit = new[] { spark };
            attack.vfxHitEnemy = new[] { spark };
        }
        hurt.health = health;
        hurt.movement = movement;
        hurt.body = body;
        hurt.sprite = renderer;

        push.whatIsObject = GameLayers.Masks.CrateProbe;
        push.detection = 0.75f;
        push.boxCollider2D = grabCollider;
        push.GrabPoint = Point(r, player, "Grab Point", 0.7f, 0f);

        vfx.isPlayer = true;
        vfx.fallVfx = look.LandingDust;
        vfx.walkVfx = look.RunningDust;
        vfx.jumpVfx = look.JumpDust;
        vfx.fallPoint = Point(r, player, "Landing Dust Point", 0f, -FeetBelowCentre);
        vfx.walkPoint = Point(r, player, "Running Dust Point", -0.35f, -FeetBelowCentre);
        vfx.jumpPoint = Point(r, player, "Jump Dust Point", 0f, -FeetBelowCentre);

        overrides.NormalState = look.Normal;
        overrides.WarState = look.War;
        overrides.CrouchState = look.Crouch;
        overrides.GrabState = look.Grab;
        overrides.overrideControllers = new[] { look.Normal, look.War };
        anim.OverrideSet = look.Normal;

        return new Parts(player, hub, health, movement, ability, push, attack, hurt, vfx, overrides, anim, body, collider, grabCollider,
            shape, renderer);
    }

    /// <summary>An empty object at a point of the player's own frame: a probe, a dust point, a strike point.</summary>
    public static Transform Point(Runtime r, SceneObject parent, string name, float x, float y)
    {
        var o = r.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o.Transform;
    }
}
