using System.Numerics;
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Input;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;

namespace Lanternvale.Templates;

/// <summary>
/// The player shell every game scene places: the player character (<see cref="PlayerCharacter"/>) and
/// its interface, joined to each other.
/// </summary>
public static class PlayerShell
{
    public const string ShellName = "Player Shell";
    /// <summary>Shown over a crate the player can take hold of.</summary>
    public const string GrabPromptText = "{UI/Interact}: grab";

    /// <summary>The shell's template; instantiate it at the spawn point's feet position.</summary>
    public static Template Create(ContentLibrary content, HeroAnimations animations, DataAssetCatalog data,
        IReadOnlyDictionary<string, Template>? combat = null) =>
        new(ShellName, runtime => Build(runtime, content, animations, data, combat ?? NoTemplates));

    static readonly IReadOnlyDictionary<string, Template> NoTemplates = new Dictionary<string, Template>();

    /// <summary>Where to put the shell so the feet stand on <paramref name="feet"/>.</summary>
    public static Vector3 AtFeet(Vector3 feet) => feet + new Vector3(0, PlayerCharacter.FeetBelowCentre, 0);

    static SceneObject Build(Runtime r, ContentLibrary content, HeroAnimations anims, DataAssetCatalog data,
        IReadOnlyDictionary<string, Template> combat)
    {
        // The shell is placed at the player's centre; the player sits at its origin.
        var shell = r.CreateObject(ShellName);
        var look = new PlayerLook
        {
            Controller = anims.Controller,
            Normal = anims.Normal,
            War = anims.War,
            Crouch = anims.Crouch,
            Grab = anims.Grab,
            Still = content.Sprite(HeroArt.Sheet, "idle_0"),
            SlideDust = Dust(content, "Slide Dust", anims.DustSlide, "slide_0"),
            LandingDust = Dust(content, "Landing Dust", anims.DustLand, "land_0"),
            RunningDust = Dust(content, "Running Dust", anims.DustRun, "run_0"),
            JumpDust = Dust(content, "Jump Dust", anims.DustJump, "jump_0"),
            HitSpark = combat.TryGetValue(CombatTemplates.HitSpark, out var spark) ? spark : null,
        };
        var parts = PlayerCharacter.Build(r, shell.Transform, look, data.TryGet<StatSO>(GameData.PlayerStat, out var stat) ? stat : null);
        var (player, hub, health, push, attack, anim) = (parts.Object, parts.Hub, parts.Health, parts.Push, parts.Attack, parts.Animation);

        var prompt = r.CreateObject("Grab Prompt", shell.Transform);
        var promptText = Levels.WorldTexts.Add(prompt, GameLayers.Sorting.Foreground, 0);
        prompt.AddComponent<BindingPrompt>().format = GrabPromptText;
        promptText.FontSize = 0.5f;
        promptText.Color = Color.FromBytes(0xff, 0xd3, 0x6e);
        var grabPrompt = prompt.AddComponent<GrabPrompt>();
        grabPrompt.pushAndPull = push;
        // over the player's head beside the crate, not across it
        grabPrompt.height = PlayerCharacter.BodySize.Y + 0.05f - 0.5f + promptText.FontSize / 2f;

        var hud = Hud.Build(r, content, shell.Transform);
        health.HealthStat = hud.Health;
        health.StaminaStat = hud.Stamina;
        var wallet = WalletHud.Build(r, content, hud.Canvas);
        var hotbar = Hotbar.Build(r, hud.Canvas, player, HotbarLook(content), data.All<ItemSO>(), data.All<Quest>().ToArray(), wallet);
        hotbar.Manager.attack = attack;
        attack.inventoryManager = hotbar.Manager;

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
        clock.questHolder = hotbar.Holder;

        var panels = ShellPanels.Build(r, content, shell.Transform);
        var notice = NoticeBanner.Build(r, content, hud.Canvas);
        // On the shell itself: the level must rise while the statistics page is closed too.
        var level = shell.AddComponent<PlayerStat>();
        level.playerNameTag = panels.StatReadout.Name;
        level.playerLevel = panels.StatReadout.Level;
        level.expSlider = panels.StatReadout.Experience;
        level.inventoryManager = hotbar.Manager;
        var fightsWith = panels.StatReadout.Weapon.Owner.AddComponent<InHandPrompt>();
        fightsWith.inventory = hotbar.Manager;
        fightsWith.prompt = BindingPrompt.On(panels.StatReadout.Weapon.Owner, "");
        fightsWith.bareHands = "Weapon: bare hands";
        fightsWith.weapon = "Weapon: " + InHandPrompt.ItemMark;
        fightsWith.food = "Weapon: none; {Controller/Use} eats the " + InHandPrompt.ItemMark;
        fightsWith.other = "Weapon: none (" + InHandPrompt.ItemMark + " in hand)";
        var (levelBadge, gainBadge) = Hud.LevelBadge(r, content, hud.Canvas);
        var progress = shell.AddComponent<ProgressNotes>();
        progress.playerStat = level;
        progress.levelLabel = levelBadge;
        progress.gainLabel = gainBadge;
        progress.notice = notice;
        progress.normal = Hud.Style(content).TextColor;
        var morning = shell.AddComponent<MorningNote>();
        morning.clock = clock;
        morning.playerStat = level;
        morning.questHolder = hotbar.Manager.GetComponent<QuestHolder>();
        morning.wallet = wallet;
        morning.notice = notice;
        health.playerStat = level;
        health.questHolder = hotbar.Holder;
        // the enemy and tree databases ride on the surviving menu (Scenes/MainMenuCanvas): found when needed
        if (HomeRespawn(content) is { } home) health.respawnPoint = home;
        var container = shell.AddComponent<PlayerContainer>();
        var away = shell.AddComponent<PauseWhenAway>();
        away.notice = hotbar.Manager.indicatorComplete;
        away.noticeColumn = hotbar.Notifications;
        away.padPicture = content.Sprite(ButtonPictures.Sheet, ButtonPictures.PadFrame);
        // the camera keeps the player's body and the ground under the feet clear of the interface
        var frame = shell.AddComponent<ViewFrame>();
        frame.boxMin = new Vector2(-PlayerCharacter.BodySize.X / 2f, -PlayerCharacter.FeetBelowCentre - 1f);
        frame.boxMax = PlayerCharacter.BodySize / 2f;
        var touch = TouchPad.Build(r, content, shell.Transform, container);
        touch.slots = hotbar.Slots;
        touch.inventory = hotbar.Manager;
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
        anim.CheckEventReceivers(new[] { anims.Normal, anims.War, anims.Crouch, anims.Grab });
        return shell;
    }

    static HotbarLook HotbarLook(ContentLibrary content) => new()
    {
        Slot = content.Sprite("hud", "slot"),
        Empty = content.Sprite("hud", "none"),
        Bin = content.Sprite("hud", "bin"),
        StackBorder = content.Sprite("hud", "stack_border"),
        Panel = content.Sprite("hud", "panel"),
    };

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
