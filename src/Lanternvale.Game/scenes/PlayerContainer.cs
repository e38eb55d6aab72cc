using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The player shell's root: carries the player and its interface across scene loads (never into
/// "Start Menu"), reveals the picture and gives the player control after every load, and opens and
/// closes the three panels, stopping game time while one is open.
/// </summary>
public sealed class PlayerContainer : Component
{

    /// <summary>The surviving shell: the record <see cref="Runtime.ClaimSurvivor{T}"/> keeps.</summary>
    static PlayerContainer? instance { get => PerRuntime.Get<PlayerContainer>(); set => PerRuntime.Set(value); }
    PlayerInputController player = null!;
    ActionList _panelKeys = null!;

    /// <summary>The root of the three panels; active while a panel is open.</summary>
    public SceneObject playerUI = null!;
    public SettingUI settingUI = null!;
    public UiToggle settingUIToggle = null!;
    public PlayerStatUI playerStatUI = null!;
    public UiToggle playerStatUIToggle = null!;
    public InventoryIU inventoryUI = null!;
    public UiToggle inventoryUIToggle = null!;
    public PlayerHub playerController = null!;

    /// <summary>Where the player stands in a scene it enters without being put somewhere (a door, a plain load).</summary>
    public Func<Scene, System.Numerics.Vector3?>? arrivalPoint;

    bool _subscribed;
    bool _placedForNextLoad;

    /// <summary>Told by a loader that has put the player where it should arrive.</summary>
    public static void MarkPlaced(Runtime runtime)
    {
        var shell = runtime.Find<PlayerContainer>();
        if (shell != null) shell._placedForNextLoad = true;
    }

    protected override void OnCreate()
    {
        player = new PlayerInputController(Runtime.Input);
        var keys = player.Inventory;
        _panelKeys = new ActionList(keys.PlayerStat, keys.Inventory, keys.Setting);
        string active = Runtime.Scenes.ActiveScene.Name;
        Runtime.ClaimSurvivor(this);
        // the menu keeps no shell, not even the first
        if (active != SceneNames.StartMenu) Runtime.KeepAcrossLoads(Owner);
        else Destroy(Owner);
    }

    protected override void OnEnable() => _panelKeys.Enable();

    protected override void OnDisable() => _panelKeys.Disable();

    protected override void OnStart()
    {
        Runtime.Scenes.Loaded += OnSceneLoaded;
        _subscribed = true;
        // Tabs switch panels when chosen with the pointer or a submit, as well as by the keys.
        playerStatUIToggle.Changed += on => { if (on) Open(playerStatUI); };
        inventoryUIToggle.Changed += on => { if (on) Open(inventoryUI); };
        settingUIToggle.Changed += on => { if (on) Open(settingUI); };
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Runtime.Scenes.Loaded -= OnSceneLoaded;
        _subscribed = false;
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        Runtime.Find<TransitionManager>()?.TransitionOut();
        if (!_placedForNextLoad && arrivalPoint?.Invoke(scene) is { } at) playerController.Transform.Position = at;
        _placedForNextLoad = false;
        playerController.Enable();
        if (scene.Name != SceneNames.StartMenu) return;
        // off at once: a death or a night under way on the shell must not cover the menu in the frame before it goes
        Owner.SetActive(false);
        Destroy(Owner);
    }

    protected override void OnFrame()
    {
        var actions = player.Inventory;
        if (actions.PlayerStat.Triggered) Toggle(playerStatUI);
        if (actions.Inventory.Triggered) Toggle(inventoryUI);
        if (actions.Setting.Triggered) Toggle(settingUI);
    }

    public void Close()
    {
        playerUI.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void ShowPlayerStat()
    {
        if (player.Inventory.PlayerStat.Triggered) Toggle(playerStatUI);
    }

    public void ShowInventory()
    {
        if (player.Inventory.Inventory.Triggered) Toggle(inventoryUI);
    }

    public void ShowSetting()
    {
        if (player.Inventory.Setting.Triggered) Toggle(settingUI);
    }

    /// <summary>Opens the settings with the game stopped, unless a panel (and so the pause) is up already.</summary>
    public void OpenSetting()
    {
        if (OpenPanel == null) Open(settingUI);
    }

    /// <summary>The panel that is showing, or null while closed.</summary>
    public Component? OpenPanel =>
        !playerUI.ActiveInHierarchy ? null
        : playerStatUI.Owner.ActiveInHierarchy ? playerStatUI
        : inventoryUI.Owner.ActiveInHierarchy ? inventoryUI
        : settingUI.Owner.ActiveInHierarchy ? settingUI
        : null;

    void Toggle(Component panel)
    {
        if (panel.IsActiveAndEnabled)
        {
            Time.TimeScale = 1f;
            Hide(panel);
            playerUI.SetActive(false);
            return;
        }
        Open(panel);
    }

    void Open(Component panel)
    {
        playerUI.SetActive(true);
        var tab = panel == playerStatUI ? playerStatUIToggle : panel == inventoryUI ? inventoryUIToggle : settingUIToggle;
        Runtime.UI.SetSelection(tab);
        tab.SetIsOnWithoutNotify(true);
        Show(panel);
        if (panel != playerStatUI) playerStatUI.Hide();
        if (panel != inventoryUI) inventoryUI.Hide();
        if (panel != settingUI) settingUI.Hide();
        Time.TimeScale = 0f;
    }

    void Show(Component panel)
    {
        switch (panel)
        {
            case PlayerStatUI p: p.Show(); break;
            case InventoryIU i: i.Show(); break;
            case SettingUI s: s.Show(); break;
        }
    }

    void Hide(Component panel)
    {
        switch (panel)
        {
            case PlayerStatUI p: p.Hide(); break;
            case InventoryIU i: i.Hide(); break;
            case SettingUI s: s.Hide(); break;
        }
    }
}

/// <summary>The player statistics panel.</summary>
public sealed class PlayerStatUI : Component
{
    public void Show() => Owner.SetActive(true);
    public void Hide() => Owner.SetActive(false);
}

/// <summary>The inventory panel.</summary>
public sealed class InventoryIU : Component
{
    public void Show() => Owner.SetActive(true);
    public void Hide() => Owner.SetActive(false);
}

/// <summary>The settings panel.</summary>
public sealed class SettingUI : Component
{
    public void Show() => Owner.SetActive(true);
    public void Hide() => Owner.SetActive(false);
}
