/*
 * Builds a complete player inside a small level and lets tests drive it by key and by frame. Build
 * is the way in: it prepares the host and its layers, loads a scene in which the level is made
 * before the player, and steps one frame before returning the rig. Tests then press keys through
 * Hold, Let and Tap, advance time with the Step methods, and read the public component fields. The
 * caller owns the rig, and disposing it disposes the host.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Engine.UI;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.Players;

/// <summary>Options of the player as the template authors it.</summary>
sealed class PlayerSetup
{
    /// <summary>
    /// The centre of a body two units tall, so a height of 1 puts the feet exactly on a floor whose
    /// top is 0.
    /// </summary>
    public Vector2 Position = new(0f, 1f);
    public bool FacingRight = true;
    public int AmountOfJump = 1;
    public float SlidingTime = 0.3f;
    /// <summary>
    /// Together with the sliding time this sets the dash length: 20 units/s for 0.3 s is 6 units.
    /// </summary>
    public float SlidingSpeed = 20f;
    /// <summary>
    /// When left null, the rig creates a StatSO of its own.
    /// </summary>
    public StatSO? Stat;
}

/// <summary>
/// A hand-built level plus a player object put together the way the player template does it:
/// body and collider, state machine, the hub (which brings health, movement, ability and push and
/// pull, in that order), the effects and the override keeper, then the probe points.
/// </summary>
sealed class PlayerRig : IDisposable
{
    // Gravity scale that makes a 35 units/s jump rise about three and a half units.
    public const float GravityScale = 17.5f;

    public readonly TestHost Host;
    /// <summary>
    /// This and the component fields below stay null until MakePlayer runs during the scene load,
    /// so a beforeLoad callback can't use them.
    /// </summary>
    public SceneObject Obj = null!;
    public Player Hub = null!;
    public PlayerMovement Movement = null!;
    public PlayerAbility Ability = null!;
    public PlayerHealth Health = null!;
    public PushAndPull Push = null!;
    public VFX Vfx = null!;
    public OverrideController Overrides = null!;
    public AnimationStateMachine Anim = null!;
    public PhysicsBody Body = null!;
    public BoxCollider GrabCollider = null!;
    public UiSlider HealthBar = null!, StaminaBar = null!;

    /// <summary>Every spawned effect, by template name, in spawn order.</summary>
    public readonly Dictionary<string, List<SceneObject>> Spawned = new();

    public readonly AnimationController Controller;
    public readonly AnimationOverrideSet Crouch, Grab;

    /// <summary>
    /// The controller and both override sets must exist before the scene loads, because MakePlayer
    /// hands them to the components.
    /// </summary>
    PlayerRig(TestHost host)
    {
        Host = host;
        Controller = PlayerAnimation.Parse();
        Crouch = PlayerAnimation.OverrideSet(Controller, "Crouch");
        Grab = PlayerAnimation.OverrideSet(Controller, "Grab");
    }

    public Runtime Runtime => Host.Runtime;
    public Vector3 Position => Obj.Transform.Position;
    public Vector2 Velocity => Body.Velocity;

    /// <summary>
    /// The order matters: beforeLoad sees the host before any layer or object is set up, and layers
    /// are applied before the objects that use them are created.
    /// </summary>
    public static PlayerRig Build(Action<Level> level, PlayerSetup? setup = null, Action<TestHost>? beforeLoad = null)
    {
        setup ??= new PlayerSetup();
        var rig = new PlayerRig(new TestHost());
        beforeLoad?.Invoke(rig.Host);
        GameLayers.Apply(rig.Runtime);
        rig.Host.LoadScene("Player test", b =>
        {
            level(new Level(b.Runtime));
            rig.MakePlayer(b.Runtime, setup);
        });
        rig.Host.Step();   // start hooks, first probes
        return rig;
    }

    /// <summary>
    /// Gives 0 for a template that has not spawned yet, where indexing Spawned directly would
    /// throw.
    /// </summary>
    public int SpawnCount(string template) => Spawned.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// The inner function runs at each spawn, not when the template is made, so a name enters
    /// Spawned with its first effect. Nothing here takes an object out again, which makes the count
    /// a total of spawns and not of living effects.
    /// </summary>
    public Template Effect(string name) => new(name, r =>
    {
        var o = r.CreateObject(name);
        o.AddComponent<timeVFX>();
        if (!Spawned.TryGetValue(name, out var list)) Spawned[name] = list = new List<SceneObject>();
        list.Add(o);
        return o;
    });

    /// <summary>
    /// The offset is local to the player, so turning by a negative horizontal scale mirrors the
    /// point: a probe at 0.4 moves to -0.4.
    /// </summary>
    static Transform Point(Runtime r, SceneObject parent, string name, float x, float y)
    {
        var o = r.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o.Transform;
    }

    void MakePlayer(Runtime r, PlayerSetup s)
    {
        Obj = r.CreateObject("Player");
        Obj.Tag = GameLayers.PlayerTag;
        Obj.Layer = GameLayers.Player;
        Obj.Transform.Position = new Vector3(s.Position, 0f);
        if (!s.FacingRight) Obj.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        Body = Obj.AddComponent<PhysicsBody>();
        Body.GravityScale = GravityScale;
        Body.FreezeRotation = true;
        var collider = Obj.AddComponent<BoxCollider>();
        collider.Size = new Vector2(1f, 2f);
        // Without friction, rubbing along floors and walls does not slow the body, so the speeds
        // that tests compare exactly come from the movement code.
        collider.Friction = 0f;
        GrabCollider = Obj.AddComponent<BoxCollider>();
        // With its offset this box covers 0 to 0.4 across and -0.8 to 0.8 in height, wholly inside
        // the main collider. It starts disabled, and grabbing tests watch it being switched.
        GrabCollider.Size = new Vector2(0.4f, 1.6f);
        GrabCollider.Offset = new Vector2(0.2f, 0f);
        GrabCollider.Friction = 0f;
        GrabCollider.Enabled = false;
        Anim = Obj.AddComponent<AnimationStateMachine>();
        Anim.Controller = Controller;

        // Adding the hub also adds the four components fetched below, so those lookups must come
        // after it.
        Hub = Obj.AddComponent<Player>();
        Health = Obj.GetComponent<PlayerHealth>()!;
        Movement = Obj.GetComponent<PlayerMovement>()!;
        Ability = Obj.GetComponent<PlayerAbility>()!;
        Push = Obj.GetComponent<PushAndPull>()!;
        Vfx = Obj.AddComponent<VFX>();
        Overrides = Obj.AddComponent<OverrideController>();

        Hub.playerHealth = Health;
        Hub.playerAbility = Ability;
        Hub.playerMovement = Movement;
        Hub.pushAndPull = Push;
        Hub.rb = Body;

        var m = Movement;
        m.rb = Body;
        // Facing is held in three places: this flag, the direction below and the sign of the
        // horizontal scale set above. They must agree at the start.
        m.isFacingRight = s.FacingRight;
        m.facingDirection = s.FacingRight ? 1 : -1;
        m.amountOfJump = s.AmountOfJump;
        m.groundCheckRadius = 0.2f;
        m.wallCheckRadius = 0.3f;
        m.crouchCheckRadius = 0.5f;
        m.whatIsGround = LayerMask.Of(GameLayers.Ground);
        m.whatIsWall = LayerMask.Of(GameLayers.Wall);
        m.whatIsLedge = LayerMask.Of(GameLayers.Ledge);
        m.whatIsCrouch = LayerMask.Of(GameLayers.Ceiling);
        m.whatIsNull = LayerMask.Of(GameLayers.Null);
        m.IgnoreLayer = LayerMask.Of(GameLayers.PassThrough);
        m.groundCheck = Point(r, Obj, "GroundCheck", 0f, -1f);
        // The three side probes share one horizontal offset and differ in height: wall 0, null
        // 0.5, ledge 0.9. Tests place their markers by these heights, so moving a probe means
        // moving the markers too.
        m.wallCheck = Point(r, Obj, "WallCheck", 0.4f, 0f);
        m.ledgeCheck = Point(r, Obj, "LedgeCheck", 0.4f, 0.9f);
        m.nullCheck = Point(r, Obj, "NullCheck", 0.4f, 0.5f);
        m.crouchCheck = Point(r, Obj, "CrouchCheck", 0f, 1f);
        m.targetPosition = Point(r, Obj, "LedgeTarget", 0.9f, 2.05f);

        Ability.SlidingTime = s.SlidingTime;
        Ability.SlidingSpeed = s.SlidingSpeed;
        Ability.slidingVfxPoint = Point(r, Obj, "SlidePoint", 0f, -0.9f);
        // The template name is also the key in Spawned, so a test counting these effects has to
        // use the same text.
        Ability.slidingVFX = Effect("Slide dust");

        Health.stat = s.Stat ?? new StatSO { Name = "PlayerStat" };
        HealthBar = Bar(r, "Health bar");
        StaminaBar = Bar(r, "Stamina bar");
        // Bar puts the display on the same object as the slider, which is why it can be found
        // through the slider's owner.
        Health.HealthStat = HealthBar.Owner.GetComponent<StatSliderDisplay>();
        Health.StaminaStat = StaminaBar.Owner.GetComponent<StatSliderDisplay>();

        Push.whatIsObject = LayerMask.Of(GameLayers.Pushable);
        Push.detection = 1f;
        Push.boxCollider2D = GrabCollider;
        Push.GrabPoint = Point(r, Obj, "GrabPoint", 0.9f, 0f);

        Vfx.isPlayer = true;
        Vfx.fallVfx = Effect("Fall dust");
        Vfx.walkVfx = Effect("Walk dust");
        Vfx.jumpVfx = Effect("Jump dust");
        Vfx.fallPoint = Point(r, Obj, "FallPoint", 0f, -1f);
        Vfx.walkPoint = Point(r, Obj, "WalkPoint", -0.3f, -1f);
        Vfx.jumpPoint = Point(r, Obj, "JumpPoint", 0f, -1.1f);

        // The same objects the rig exposes as Crouch and Grab, so a test can compare the active
        // set by reference.
        Overrides.CrouchState = Crouch;
        Overrides.GrabState = Grab;
    }

    static UiSlider Bar(Runtime r, string name)
    {
        var o = r.CreateObject(name);
        var slider = o.AddComponent<UiSlider>();
        o.AddComponent<StatSliderDisplay>().sliders = new UiSlider?[] { slider };
        return slider;
    }

    // ---- driving -------------------------------------------------------------------------------

    public void Hold(string key) => Host.Press("<Keyboard>/" + key);
    /// <summary>
    /// Ends a Hold. Until this is called the key stays down across all steps.
    /// </summary>
    public void Let(string key) => Host.Release("<Keyboard>/" + key);
    /// <summary>
    /// Runs the host far enough for the press to take effect, so tests can read its result without
    /// a further Step.
    /// </summary>
    public void Tap(string key) => Host.Tap("<Keyboard>/" + key);
    public void Step(int frames = 1) => Host.Step(frames);
    /// <summary>
    /// Time passes at 60 frames per second, so 0.1 s is 6 frames.
    /// </summary>
    public void StepSeconds(float s) => Host.StepSeconds(s);

    public void Dispose() => Host.Dispose();
}

/// <summary>Boxes for hand-built levels.</summary>
sealed class Level(Runtime runtime)
{
    public Runtime Runtime { get; } = runtime;

    /// <summary>A static box given by its left, bottom, right and top edges.</summary>
    public SceneObject Box(string name, int layer, float left, float bottom, float right, float top, bool trigger = false, string? tag = null)
    {
        var o = Runtime.CreateObject(name);
        o.Layer = layer;
        if (tag != null) o.Tag = tag;
        // Turns edges into centre and size: 0.55, 0, 1.55, 10 becomes a centre of (1.05, 5) and a
        // size of (1, 10). Left must be less than right and bottom less than top, or the size
        // turns negative.
        o.Transform.Position = new Vector3((left + right) / 2f, (bottom + top) / 2f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(right - left, top - bottom);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A long floor whose top is at height 0.</summary>
    public SceneObject Floor(float left = -30f, float right = 30f, float top = 0f) => Box("Floor", GameLayers.Ground, left, top - 1f, right, top);

    /// <summary>
    /// Used while a level is built, this sets the flag before the first step runs the start hooks.
    /// </summary>
    public SaveZone Zone(bool safe)
    {
        var zone = Runtime.CreateObject("Save zone").AddComponent<SaveZone>();
        zone.saveZone = safe;
        return zone;
    }

    /// <summary>A crate standing on the floor: body, box, fixed joint (off) and <see cref="ObjectPull"/>.</summary>
    public ObjectPull Crate(float centerX, int mode = 2, bool tagged = true, float mass = 1f)
    {
        var o = Runtime.CreateObject("Crate");
        o.Layer = GameLayers.Pushable;
        if (tagged) o.Tag = PushAndPull.PushableTag;
        // Half the crate's height of 1.5, so it rests on a floor whose top is 0. A floor at
        // another height would leave it floating or sunk.
        o.Transform.Position = new Vector3(centerX, 0.75f, 0f);
        var body = o.AddComponent<PhysicsBody>();
        body.FreezeRotation = true;
        body.Mass = mass;
        body.GravityScale = 3f;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(1.2f, 1.5f);
        // The joint begins disabled because an enabled joint is what ties the crate to the player
        // during a grab.
        o.AddComponent<FixedJoint>().Enabled = false;
        var pull = o.AddComponent<ObjectPull>();
        pull.mode = mode;
        // In mode 1 the body's mass switches between these two values, 1 while held and 50
        // otherwise, whatever mass was passed in.
        pull.defaultMass = 1f;
        pull.imovableMass = 50f;
        return pull;
    }
}
