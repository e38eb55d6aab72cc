/*
 * Builds a small level with the player in it and gives the tests one object to drive and inspect
 * it. Build creates the test host, loads a scene in which the caller's level comes first and the
 * player second, and steps one frame before handing the rig over. From then on a test presses keys
 * and steps time through the rig, and reads state through properties that forward to the parts of
 * the player. Level supplies the floors, walls, zones and crates, placed by plain coordinates with
 * the floor's top at height 0 by default. The rig owns the host, so disposing the rig ends the
 * whole run.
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

/// <summary>Where the player starts and what a test changes of the shipped player.</summary>
sealed class PlayerSetup
{
    /// <summary>Where the feet start: on the floor by default.</summary>
    public Vector2 Feet = Vector2.Zero;
    public bool FacingRight = true;
    /// <summary>Left as shipped when not given.</summary>
    public int? AmountOfJump;
    /// <summary>
    /// When null, the player gets a fresh stat object, so tests share no stats unless they pass one
    /// in.
    /// </summary>
    public StatSO? Stat;
}

/// <summary>
/// A hand-built level with the player the game ships (<see cref="PlayerCharacter"/>) standing in it, its
/// animations the small stand-in controller of <see cref="PlayerAnimation"/>, its effects recorded as they
/// spawn, and a pair of bars for its health and stamina.
/// </summary>
sealed class PlayerRig : IDisposable
{
    public readonly TestHost Host;
    /// <summary>
    /// Null until the scene is loaded; the properties that forward to it cannot be used from the
    /// beforeLoad callback.
    /// </summary>
    public PlayerCharacter.Parts Parts = null!;
    public UiSlider HealthBar = null!, StaminaBar = null!;

    /// <summary>Every spawned effect, by template name, in spawn order.</summary>
    public readonly Dictionary<string, List<SceneObject>> Spawned = new();

    public readonly AnimationController Controller;
    /// <summary>
    /// The four sets are built on the one controller and handed to the player as its look, so a
    /// test can tell by reference which set is active.
    /// </summary>
    public readonly AnimationOverrideSet Normal, War, Crouch, Grab;

    PlayerRig(TestHost host)
    {
        Host = host;
        Controller = PlayerAnimation.Parse();
        Normal = PlayerAnimation.OverrideSet(Controller, "Normal");
        War = PlayerAnimation.OverrideSet(Controller, "War");
        Crouch = PlayerAnimation.OverrideSet(Controller, "Crouch");
        Grab = PlayerAnimation.OverrideSet(Controller, "Grab");
    }

    public Runtime Runtime => Host.Runtime;
    public SceneObject Obj => Parts.Object;
    public Player Hub => Parts.Hub;
    public PlayerMovement Movement => Parts.Movement;
    public PlayerAbility Ability => Parts.Ability;
    public PlayerHealth Health => Parts.Health;
    public PushAndPull Push => Parts.Push;
    public VFX Vfx => Parts.Effects;
    public OverrideController Overrides => Parts.Overrides;
    public AnimationStateMachine Anim => Parts.Animation;
    public PhysicsBody Body => Parts.Body;
    public BoxCollider GrabCollider => Parts.GrabCollider;
    public Vector3 Position => Obj.Transform.Position;
    public Vector2 Velocity => Body.Velocity;
    /// <summary>Where the feet are.</summary>
    public Vector2 Feet => Obj.Transform.Position2D - new Vector2(0f, PlayerCharacter.FeetBelowCentre);

    /// <summary>
    /// The order matters: the callback sees a host with no test scene yet, the layers are applied
    /// before any level object is made, and the player joins a level that already stands.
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
    /// A template gets its list at its first spawn, so one that has not spawned yet counts as 0.
    /// </summary>
    public int SpawnCount(string template) => Spawned.TryGetValue(template, out var list) ? list.Count : 0;

    public Template Effect(string name) => new(name, r =>
    {
        var o = r.CreateObject(name);
        o.AddComponent<timeVFX>();
        // Runs at each spawn, not when the template is made. Nothing is taken out of the list
        // here, so counts are total spawns, including effects that have since gone.
        if (!Spawned.TryGetValue(name, out var list)) Spawned[name] = list = new List<SceneObject>();
        list.Add(o);
        return o;
    });

    void MakePlayer(Runtime r, PlayerSetup s)
    {
        var look = new PlayerLook
        {
            Controller = Controller,
            Normal = Normal,
            War = War,
            Crouch = Crouch,
            Grab = Grab,
            SlideDust = Effect("Slide dust"),
            LandingDust = Effect("Fall dust"),
            RunningDust = Effect("Walk dust"),
            JumpDust = Effect("Jump dust"),
            HitSpark = Effect("Hit spark"),
        };
        Parts = PlayerCharacter.Build(r, null, look, s.Stat ?? new StatSO { Name = "PlayerStat" });
        // Setup gives the feet but the transform holds the centre, so the offset is added here and
        // the Feet property takes it off again.
        Obj.Transform.Position = new Vector3(s.Feet + new Vector2(0f, PlayerCharacter.FeetBelowCentre), 0f);
        // Facing is held in three places, the mirrored scale and two movement fields. All are set
        // together so that the player starts in a consistent left-facing state.
        if (!s.FacingRight)
        {
            Obj.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            Movement.isFacingRight = false;
            Movement.facingDirection = -1;
        }
        if (s.AmountOfJump is int jumps) Movement.amountOfJump = jumps;

        HealthBar = Bar(r, "Health bar");
        StaminaBar = Bar(r, "Stamina bar");
        // The bars are made after the player and linked here, still inside the scene load and so
        // before the first stepped frame.
        Health.HealthStat = HealthBar.Owner.GetComponent<StatSliderDisplay>();
        Health.StaminaStat = StaminaBar.Owner.GetComponent<StatSliderDisplay>();
    }

    static UiSlider Bar(Runtime r, string name)
    {
        var o = r.CreateObject(name);
        var slider = o.AddComponent<UiSlider>();
        // The display sits on the slider's own object, which is what lets MakePlayer find it
        // through the slider's owner.
        o.AddComponent<StatSliderDisplay>().sliders = new UiSlider?[] { slider };
        return slider;
    }

    // ---- driving -------------------------------------------------------------------------------

    public void Hold(string key) => Host.Press("<Keyboard>/" + key);
    /// <summary>
    /// A key given to Hold stays down across steps until it is released here, even while the test
    /// presses other keys.
    /// </summary>
    public void Let(string key) => Host.Release("<Keyboard>/" + key);
    public void Tap(string key) => Host.Tap("<Keyboard>/" + key);
    public void Step(int frames = 1) => Host.Step(frames);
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
        // Edges become a centre and a size: a wall from 0.55 to 1.55 and from 0 to 10 is centred
        // at (1.05, 5) and measures 1 by 10. Left must be below right and bottom below top, or the
        // size turns negative.
        o.Transform.Position = new Vector3((left + right) / 2f, (bottom + top) / 2f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(right - left, top - bottom);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A long floor whose top is at height 0.</summary>
    public SceneObject Floor(float left = -30f, float right = 30f, float top = 0f) => Box("Floor", GameLayers.Ground, left, top - 1f, right, top);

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
        // Half of the 1.5 height, so the crate's underside rests at height 0, the top of the
        // default floor.
        o.Transform.Position = new Vector3(centerX, 0.75f, 0f);
        var body = o.AddComponent<PhysicsBody>();
        body.FreezeRotation = true;
        // This is the starting mass. The two masses set on the pull component below are fixed and
        // do not follow this argument.
        body.Mass = mass;
        body.GravityScale = 3f;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(1.2f, 1.5f);
        // Off until a grab switches it on; the tests read this flag to tell a held crate from a
        // free one.
        o.AddComponent<FixedJoint>().Enabled = false;
        var pull = o.AddComponent<ObjectPull>();
        pull.mode = mode;
        pull.defaultMass = 1f;
        pull.imovableMass = 50f;
        return pull;
    }
}
