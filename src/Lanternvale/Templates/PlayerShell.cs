using System.Numerics;
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;

namespace Lanternvale.Templates;

/// <summary>
/// The player shell every game scene places: the player character with all its components, and
/// its interface. The player object sits at the middle of its body; the feet are
/// <see cref="FeetBelowCentre"/> lower.
/// </summary>
public static class PlayerShell
{
    public const string ShellName = "Player Shell";
    public const string PlayerName = "Player";
    public const float GravityScale = 17.5f;     // a 35 units/s jump rises about 3.5 tiles
    public const float FeetBelowCentre = 0.9f;
    public static readonly Vector2 BodySize = new(0.8f, 1.8f);
    /// <summary>Heights of the ledge probe (the hands) and the null probe over the feet.</summary>
    public const float LedgeProbeAboveFeet = 1.75f, NullProbeAboveFeet = 0.8f;
    public const float SlideTime = 0.35f;
    /// <summary>Shown over a crate the player can take hold of.</summary>
    public const string GrabPromptText = "{UI/Interact}  grab";
    public const float SlideSpeed = 18f;

    /// <summary>The shell's template; instantiate it at the spawn point's feet position.</summary>
    public static Template Create(ContentLibrary content, HeroAnimations animations, DataAssetCatalog data,
        IReadOnlyDictionary<string, Template>? combat = null) =>
        new(ShellName, runtime => Build(runtime, content, animations, data, combat ?? NoTemplates));

    static readonly IReadOnlyDictionary<string, Template> NoTemplates = new Dictionary<string, Template>();

    /// <summary>Seconds between two ground strikes, and the side of the square a strike reaches.</summary>
    public const float AttackCooldown = 0.3f, StrikeBox = 1.6f;

    /// <summary>Where to put the shell so the feet stand on <paramref name="feet"/>.</summary>
    public static Vector3 AtFeet(Vector3 feet) => feet + new Vector3(0, FeetBelowCentre, 0);

    static SceneObject Build(Runtime r, ContentLibrary content, HeroAnimations anims, DataAssetCatalog data,
        IReadOnlyDictionary<string, Template> combat)
    {
        // The shell is placed at the player's centre; the player sits at its origin.
        var shell = r.CreateObject(ShellName);
        var player = r.CreateObject(PlayerName, shell.Transform);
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

        var look = r.CreateObject("Sprite", player.Transform);
        look.Transform.LocalPosition = new Vector3(0, -FeetBelowCentre, 0);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = GameLayers.Sorting.Player;
        renderer.Sprite = content.Sprite(HeroArt.Sheet, "idle_0");

        var anim = player.AddComponent<AnimationStateMachine>();
        anim.Controller = anims.Controller;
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
        player.AddComponent<Lanternvale.Game.Audio.PlayerSounds>();
        shape.body = collider;
        shape.standingSize = BodySize;
        shape.lowHeight = 1.0f;

        hub.playerHealth = health;
        hub.playerAbility = ability;
        hub.playerMovement = movement;
        hub.pushAndPull = push;
        hub.playerAttack = attack;
        hub.rb = body;

        movement.rb = body;
        movement.isFacingRight = true;
        movement.facingDirection = 1;
        movement.amountOfJump = 2;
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
        movement.ledgeHand = Point(r, player, "Ledge Hand", HeroArt.LedgeHandHold.X, HeroArt.LedgeHandHold.Y - FeetBelowCentre);
        movement.crouchCheck = Point(r, player, "Crouch Check", 0f, 1.0f - FeetBelowCentre);
        movement.targetPosition = Point(r, player, "Ledge Target", HeroArt.LedgeClimbEnd.X, HeroArt.LedgeClimbEnd.Y);

        ability.SlidingTime = SlideTime;
        ability.SlidingSpeed = SlideSpeed;
        ability.slidingVfxPoint = Point(r, player, "Slide Dust Point", -0.2f, -FeetBelowCentre);
        ability.slidingVFX = Dust(content, "Slide Dust", anims.DustSlide, "slide_0");

        health.stat = data.TryGet<StatSO>(GameData.PlayerStat, out var stat) ? stat : null;

        attack.AttackTime = AttackCooldown;
        attack.attackRadius = StrikeBox;
        attack.attackDamage1 = 5;
        attack.attackDamage2 = 8;
        attack.EnemyLayer = GameLayers.Masks.StrikeTargets;
        attack.titikDistance = Point(r, player, "Strike Point", 0.9f, 0.1f);
        attack.BulletSpawn = Point(r, player, "Muzzle", 0.6f, 0.15f);
        if (combat.TryGetValue(CombatTemplates.HitSpark, out var spark))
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

        var prompt = r.CreateObject("Grab Prompt", shell.Transform);
        var promptText = Levels.WorldTexts.Add(prompt, GameLayers.Sorting.Foreground, 0);
        prompt.AddComponent<BindingPrompt>().format = GrabPromptText;
        promptText.FontSize = 0.5f;
        promptText.Color = Color.FromBytes(0xff, 0xd3, 0x6e);
        var grabPrompt = prompt.AddComponent<GrabPrompt>();
        grabPrompt.pushAndPull = push;
        // over the player's head beside the crate, not across it
        grabPrompt.height = BodySize.Y + 0.05f - 0.5f + promptText.FontSize / 2f;

        vfx.isPlayer = true;
        vfx.fallVfx = Dust(content, "Landing Dust", anims.DustLand, "land_0");
        vfx.walkVfx = Dust(content, "Running Dust", anims.DustRun, "run_0");
        vfx.jumpVfx = Dust(content, "Jump Dust", anims.DustJump, "jump_0");
        vfx.fallPoint = Point(r, player, "Landing Dust Point", 0f, -FeetBelowCentre);
        vfx.walkPoint = Point(r, player, "Running Dust Point", -0.35f, -FeetBelowCentre);
        vfx.jumpPoint = Point(r, player, "Jump Dust Point", 0f, -FeetBelowCentre);

        overrides.NormalState = anims.Normal;
        overrides.WarState = anims.War;
        overrides.CrouchState = anims.Crouch;
        overrides.GrabState = anims.Grab;
        overrides.overrideControllers = new AnimationOverrideSet?[] { anims.Normal, anims.War };
        anim.OverrideSet = anims.Normal;

        var hud = Hud.Build(r, content, shell.Transform);
        health.HealthStat = hud.Health;
        health.StaminaStat = hud.Stamina;
        var wallet = WalletHud.Build(r, content, hud.Canvas);
        var hotbar = Hotbar.Build(r, content, data, hud.Canvas, player, wallet);
        hotbar.Manager.attack = attack;
        attack.inventoryManager = hotbar.Manager;

        // Every spawn group of the game: refilled by a sleep or a respawn, run markers cleared at quit.
        var enemies = shell.AddComponent<EnemyDatabase>();
        enemies.enemies = data.All<SpawnerSO>().ToArray();
        // Every tree kind: grown by a sleep or a respawn wherever the trees stand.
        var trees = shell.AddComponent<FruitTreeDatabase>();
        trees.trees = data.All<TreeSO>().ToArray();
        // The clock goes with the shell, so the day carries on from scene to scene.
        var clock = shell.AddComponent<DateTimeSystem>();
        clock.image = hud.ClockIcon;
        clock.clockText = hud.ClockText;
        clock.sprite1 = content.Sprite("hud", Hud.ClockFrames[0]);
        clock.sprite2 = content.Sprite("hud", Hud.ClockFrames[1]);
        clock.sprite3 = content.Sprite("hud", Hud.ClockFrames[2]);
        clock.sprite4 = content.Sprite("hud", Hud.ClockFrames[3]);
        // one sky picture lit four ways (Levels/DaylightBackdrop): the sprites stay, the light changes
        var sky = content.Sprite(Levels.DaylightBackdrop.SkySheet, Levels.DaylightBackdrop.SkyFrame);
        clock.langitCerah = clock.langitSore = clock.langitMalam = sky;
        clock.player = hub;

        var panels = ShellPanels.Build(r, content, shell.Transform);
        // On the shell itself: the level must rise while the statistics page is closed too.
        var level = shell.AddComponent<PlayerStat>();
        level.playerNameTag = panels.StatReadout.Name;
        level.playerLevel = panels.StatReadout.Level;
        level.expSlider = panels.StatReadout.Experience;
        level.inventoryManager = hotbar.Manager;
        panels.StatReadout.SwitchWeapon.Clicked += attack.SwitchToNextWeapon;
        var weaponLabel = panels.Stats.Owner.AddComponent<WeaponStateLabel>();
        weaponLabel.attack = attack;
        weaponLabel.label = panels.StatReadout.Weapon;
        health.playerStat = level;
        health.fruitTreeDatabase = trees;
        health.enemyDatabase = enemies;
        if (HomeRespawn(content) is { } home) health.respawnPoint = home;
        var container = shell.AddComponent<PlayerContainer>();
        shell.AddComponent<PauseWhenAway>();
        TouchPad.Build(r, shell.Transform, container);
        container.playerUI = panels.Root;
        container.playerStatUI = panels.Stats;
        container.playerStatUIToggle = panels.StatsToggle;
        container.inventoryUI = panels.Inventory;
        container.inventoryUIToggle = panels.InventoryToggle;
        container.settingUI = panels.Settings;
        container.settingUIToggle = panels.SettingsToggle;
        container.playerController = hub;
        container.arrivalPoint = SpawnIn;
        panels.Resume.Clicked += container.Close;
        panels.Title.Clicked += () =>
        {
            // game time must run again, or the wait behind the cover would never end
            container.Close();
            r.Find<LevelManager>()?.LoadScene(SceneNames.StartMenu);
        };
        anim.CheckEventReceivers(new[] { anims.Normal, anims.War, anims.Crouch, anims.Grab });
        return shell;
    }

    /// <summary>Where a fallen player wakes: on the spawn of "House", beside the bed.</summary>
    static Vector3? HomeRespawn(ContentLibrary content) =>
        Levels.WorldLevels.ArrivalFeet(content, SceneNames.House, Levels.WorldLevels.SpawnArrival) is { } feet ? AtFeet(feet) : null;

    /// <summary>Where a player who enters a scene without being placed stands: on the level's spawn.</summary>
    static Vector3? SpawnIn(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.Name == Levels.SpawnPlacer.ObjectName) return AtFeet(root.Transform.Position);
        return null;
    }

    internal static Transform Point(Runtime r, SceneObject parent, string name, float x, float y)
    {
        var o = r.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o.Transform;
    }

    /// <summary>A dust puff: plays its clip once, faces the player's way and removes itself at the end.</summary>
    static Template Dust(ContentLibrary content, string name, AnimationController controller, string firstFrame) => new(name, r =>
    {
        var o = r.CreateObject(name);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = GameLayers.Sorting.Player;
        sprite.SortingOrder = GameLayers.Sorting.PlayerEffects;
        sprite.Sprite = content.Sprite(HeroArt.DustSheet, firstFrame);
        var machine = o.AddComponent<AnimationStateMachine>();
        machine.Controller = controller;
        o.AddComponent<timeVFX>();
        machine.CheckEventReceivers();
        return o;
    });
}
