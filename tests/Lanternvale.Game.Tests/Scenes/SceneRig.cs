/*
 * Builds the object trees that the scene tests share, in code and without art. Cover parses a
 * small animation controller, which Transition gives to the managers that run the cover. Hub makes
 * a player that can stand in a scene alone, and Shell puts such a hub under a root together with
 * the panels, tabs and container. Register and Active deal with scene names on a test host.
 * Callers run Transition, Hub and Shell while a scene is being built, then step the host before
 * asserting.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Tests.Scenes;

/// <summary>Small scenes for the scene-change pieces: a transition, a player hub, a shell with its panels.</summary>
static class SceneRig
{
    /// <summary>A cover controller whose "Transition Out" state plays <paramref name="outClips"/> clips (0, 1 or 2 blended).</summary>
    public static AnimationController Cover(int outClips = 1)
    {
        // Each variant is a JSON object spliced into the states list below. Any value other than 0
        // or 1 falls to the blended one, whose thresholds put the 0.5 s reveal at blend 0 and the
        // 2 s story at blend 1.
        string reveal = outClips switch
        {
            0 => "{ \"name\": \"Transition Out\" }",
            1 => "{ \"name\": \"Transition Out\", \"clip\": \"reveal\" }",
            _ => "{ \"name\": \"Transition Out\", \"blendParameter\": \"blend\", \"clips\": [ { \"clip\": \"reveal\", \"threshold\": 0 }, { \"clip\": \"story\", \"threshold\": 1 } ] }",
        };
        // With two dollar signs single braces are plain JSON text, and a value goes in through
        // doubled braces.
        string json = $$"""
        {
          "kind": "controller",
          "parameters": [ { "name": "blend", "type": "float" } ],
          "clips": [ { "name": "cover", "length": 0.5 }, { "name": "reveal", "length": 0.5 }, { "name": "story", "length": 2 } ],
          "states": [ {{reveal}},
                      { "name": "Transition Enter", "clip": "cover" },
                      { "name": "Transition Story", "clip": "story" } ]
        }
        """;
        return AnimationContent.ParseController("Cover", json, "cover.json");
    }

    /// <summary>The transition manager and the level manager on one object sharing one state machine.</summary>
    public static SceneObject Transition(Runtime r, AnimationController? controller, bool withLevelManager = true)
    {
        // Both managers get the same state machine, so a state set by one is seen by the other. A
        // null controller is passed on as it is, and withLevelManager false leaves the transition
        // manager alone on the object.
        var o = r.CreateObject("Transition");
        var anim = o.AddComponent<AnimationStateMachine>();
        anim.Controller = controller;
        o.AddComponent<TransitionManager>().animator = anim;
        if (withLevelManager) o.AddComponent<LevelManager>().anim = anim;
        return o;
    }

    /// <summary>
    /// Builds a player that stays where it is put, since its gravity is zero. The tag and the
    /// collider come before the hub component, and the 0.8 by 1.8 box is the size that the tests'
    /// trigger distances rely on.
    /// </summary>
    public static PlayerHub Hub(Runtime r, Vector3 position, Transform? parent = null)
    {
        var o = r.CreateObject("Player", parent);
        o.Tag = GameLayers.PlayerTag;
        o.Transform.Position = position;
        o.AddComponent<PhysicsBody>().GravityScale = 0f;
        o.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 1.8f);
        var hub = o.AddComponent<PlayerHub>();
        // the movement probes all at the middle of the body: nothing here to touch
        var m = hub.playerMovement ?? o.GetComponent<Lanternvale.Game.Players.PlayerMovement>()!;
        m.rb = o.GetComponent<PhysicsBody>()!;
        m.groundCheck = m.wallCheck = m.ledgeCheck = m.nullCheck = m.crouchCheck = m.targetPosition = o.Transform;
        return hub;
    }

    /// <summary>
    /// The fields start as null and are filled by Shell before it returns, so a test may use them
    /// without checks.
    /// </summary>
    public sealed class ShellParts
    {
        public SceneObject Root = null!;
        public PlayerContainer Container = null!;
        public PlayerHub Hub = null!;
        public SceneObject PlayerUI = null!;
        public PlayerStatUI Stats = null!;
        public InventoryIU Inventory = null!;
        public SettingUI Settings = null!;
        public UiToggle StatsTab = null!, InventoryTab = null!, SettingsTab = null!;
    }

    /// <summary>A shell as the template builds it, without the art: panels under a root, tabs in a group, the hub.</summary>
    public static ShellParts Shell(Runtime r, Vector3 position)
    {
        var p = new ShellParts();
        // The whole tree is created and wired inside one batch, the container's references
        // included. Keep new wiring inside the block, so that it is complete when the batch ends.
        using (r.Batch())
        {
            p.Root = r.CreateObject("Player Shell");
            p.Root.Transform.Position = position;
            // The hub is a child of the root, so it survives or is destroyed along with the shell.
            p.Hub = Hub(r, position, p.Root.Transform);
            var canvas = r.CreateObject("Canvas", p.Root.Transform);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasPlayer>();
            p.PlayerUI = r.CreateObject("Player UI", canvas.Transform);
            p.PlayerUI.AddComponent<UiRect>().Stretch();
            var group = p.PlayerUI.AddComponent<UiToggleGroup>();
            p.StatsTab = Tab(r, p.PlayerUI, group, "Stats Tab");
            p.InventoryTab = Tab(r, p.PlayerUI, group, "Inventory Tab");
            p.SettingsTab = Tab(r, p.PlayerUI, group, "Settings Tab");
            p.Stats = Panel(r, p.PlayerUI, "Stats").AddComponent<PlayerStatUI>();
            p.Inventory = Panel(r, p.PlayerUI, "Inventory").AddComponent<InventoryIU>();
            p.Settings = Panel(r, p.PlayerUI, "Settings").AddComponent<SettingUI>();
            // The shell starts closed: the common parent is off, and so is each panel below it. A
            // panel shows when both are on.
            p.PlayerUI.SetActive(false);

            p.Container = p.Root.AddComponent<PlayerContainer>();
            p.Container.playerUI = p.PlayerUI;
            p.Container.playerStatUI = p.Stats;
            p.Container.playerStatUIToggle = p.StatsTab;
            p.Container.inventoryUI = p.Inventory;
            p.Container.inventoryUIToggle = p.InventoryTab;
            p.Container.settingUI = p.Settings;
            p.Container.settingUIToggle = p.SettingsTab;
            p.Container.playerController = p.Hub;
        }
        return p;
    }

    /// <summary>
    /// Sharing one group makes the tabs exclusive: turning on the stats tab turns the inventory tab
    /// off.
    /// </summary>
    static UiToggle Tab(Runtime r, SceneObject parent, UiToggleGroup group, string name)
    {
        var o = r.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>();
        o.AddComponent<UiImage>();
        var t = o.AddComponent<UiToggle>();
        t.Group = group;
        return t;
    }

    /// <summary>
    /// The name given here is what tests later read back through OpenPanel.
    /// </summary>
    static SceneObject Panel(Runtime r, SceneObject parent, string name)
    {
        var o = r.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Stretch();
        o.SetActive(false);
        return o;
    }

    /// <summary>Registers empty scenes (or ones built by <paramref name="build"/>) under the names.</summary>
    public static void Register(TestHost host, SceneBuild? build, params string[] names)
    {
        foreach (var name in names)
            if (!host.Runtime.Scenes.Exists(name)) host.Runtime.Scenes.Register(name, build ?? (_ => { }));
    }

    public static string Active(TestHost host) => host.Runtime.Scenes.ActiveScene.Name;
}
