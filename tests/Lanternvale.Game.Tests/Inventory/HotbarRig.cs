/*
 * Builds a complete hotbar scene in code for the inventory tests and gives them ways to drive and
 * read it. HotbarRig.Build creates the host, seeds preferences, loads a scene through Assemble and
 * steps one frame, after which the rig's fields are ready. Items supplies the item definitions the
 * database is filled with, and RigOptions selects the optional parts. Tests then act through
 * simulated devices, with the static centre helpers turning layout positions into window pixels,
 * and read slots or notifications back. Disposing the rig disposes its host.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Game.Tests.Players;
using Lanternvale.Game.World;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Tests.Inventory;

/// <summary>Item definitions made in code, the way the data files author them.</summary>
static class Items
{
    static Texture Pixel(string name) => new(name, 1, 1, new uint[] { 0xffffffff });

    /// <summary>
    /// The asset name goes into both Name and itemName; Contents() prints Name, so expected strings
    /// such as "Herb x4" depend on it. Omitted numbers stay zero, which leaves the axe without a
    /// selling price.
    /// </summary>
    public static ItemSO Make(string assetName, ItemSO.ItemType type, bool stackable = true, int durability = 0,
        int health = 0, int stamina = 0, int reqStamina = 0, int sellingPrice = 0, ItemSO.PaymentType payment = ItemSO.PaymentType.copper)
    {
        var texture = Pixel(assetName);
        return new ItemSO
        {
            Name = assetName,
            itemName = assetName,
            sprite = new Sprite(assetName.ToLowerInvariant(), texture, new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16f),
            stackable = stackable,
            type = type,
            Durability = durability,
            Health = health,
            Stamina = stamina,
            ReqStamina = reqStamina,
            SellingPrice = sellingPrice,
            payment = payment,
        };
    }

    /// <summary>
    /// These instances are shared by all rigs in the test run. Tests compare sprites by reference,
    /// and a change made to a definition in one test would be seen by the others.
    /// </summary>
    public static readonly ItemSO Apple = Make("Apple", ItemSO.ItemType.Consumsion, health: 20, stamina: 15, sellingPrice: 2);
    public static readonly ItemSO Herb = Make("Herb", ItemSO.ItemType.Consumsion, health: 5, sellingPrice: 3);
    public static readonly ItemSO Katana = Make("Katana", ItemSO.ItemType.Weapon, stackable: false, durability: 8, reqStamina: 6, sellingPrice: 12);
    public static readonly ItemSO Axe = Make("Axe", ItemSO.ItemType.Tool, stackable: false, durability: 30);
    public static readonly ItemSO Fang = Make("Fang", ItemSO.ItemType.NonConsumsion, sellingPrice: 9, payment: ItemSO.PaymentType.silver);

    /// <summary>
    /// A new list on each read, so adding or removing entries in one rig's database leaves the next
    /// rig's alone; the definitions inside are still the shared ones.
    /// </summary>
    public static List<ItemSO> All => new() { Apple, Herb, Katana, Axe, Fang };
}

sealed class RigOptions
{
    public bool SafeZone;
    /// <summary>
    /// Runs before the scene is loaded, so whatever it stores is already there when the inventory
    /// starts.
    /// </summary>
    public Action<PreferenceStore>? Seed;
    /// <summary>
    /// When false, the rig's Overrides, Anim and three override sets stay null, and the manager is
    /// given a null override controller.
    /// </summary>
    public bool Animation;
    public string? DataFolder;
}

/// <summary>
/// The hotbar as the player's interface authors it, on a 1280x720 window whose canvas is laid out
/// for 640x360 (two window pixels per canvas unit): five slots, the consumable slot, the bin, the
/// trader's drop slot, the notification column, and a player with health.
/// </summary>
sealed class HotbarRig : IDisposable
{
    /// <summary>
    /// Canvas units. Slots start at x = 10, 40, 70, 100 and 130, leaving gaps of 2 between boxes 28
    /// wide. Assemble and the centre helpers both compute positions from these, so a changed offset
    /// in one must be repeated in the other.
    /// </summary>
    public const float SlotSize = 28, Left = 10, Bottom = 10, Step = 30;

    public readonly TestHost Host;
    /// <summary>
    /// The null! fields are filled by Assemble while the scene loads. The constructor is private,
    /// so Build is the way in and callers don't see them unset.
    /// </summary>
    public InventoryManager Manager = null!;
    public InventorySlot[] Slots = null!;
    public InventorySlot Consumable = null!;
    public Trash Bin = null!;
    public DropBox Trader = null!;
    public Transform Notes = null!;
    public PlayerHealth Health = null!;
    public SceneObject PlayerObj = null!;
    public UiImage Hand = null!;
    public Sprite Empty = null!;
    public OverrideController? Overrides;
    public AnimationStateMachine? Anim;
    public AnimationOverrideSet? NormalSet, WarSet, CrouchSet;
    public Transform CanvasTransform = null!;

    HotbarRig(TestHost host) => Host = host;

    public Runtime Runtime => Host.Runtime;

    public static HotbarRig Build(RigOptions? o = null)
    {
        o ??= new RigOptions();
        var host = new TestHost(dataFolder: o.DataFolder);
        // Order matters from here: preferences first, then the rig object that the scene callback
        // fills, then the window size, then the scene itself. The closing step lets the components
        // run a frame before the test looks at them.
        o.Seed?.Invoke(host.Prefs);
        var rig = new HotbarRig(host);
        host.Runtime.Display.SetSize(1280, 720);
        host.LoadScene("Hotbar", b => rig.Assemble(o));
        host.Step();
        return rig;
    }

    void Assemble(RigOptions o)
    {
        var r = Runtime;
        // The zone exists before the player and the inventory are created.
        if (o.SafeZone) r.CreateObject("Zone").AddComponent<SaveZone>().saveZone = true;

        PlayerObj = r.CreateObject("Player");
        PlayerObj.Tag = GameLayers.PlayerTag;
        Health = PlayerObj.AddComponent<PlayerHealth>();
        if (o.Animation)
        {
            var controller = PlayerAnimation.Parse();
            NormalSet = PlayerAnimation.OverrideSet(controller, "Normal");
            WarSet = PlayerAnimation.OverrideSet(controller, "War");
            CrouchSet = PlayerAnimation.OverrideSet(controller, "Crouch");
            Anim = PlayerObj.AddComponent<AnimationStateMachine>();
            Anim.Controller = controller;
            Overrides = PlayerObj.AddComponent<OverrideController>();
            Overrides.NormalState = NormalSet;
            Overrides.WarState = WarSet;
            Overrides.CrouchState = CrouchSet;
            // Only the normal and war sets go in this array, at indexes 0 and 1; the crouch set is
            // reachable through CrouchState alone.
            Overrides.overrideControllers = new AnimationOverrideSet?[] { NormalSet, WarSet };
        }

        var canvasObj = r.CreateObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        // Matching height alone gives a scale of 720 / 360 = 2. WindowCentre has that 2 and the
        // 720 written in, so a different window or reference size would make the pointer miss its
        // targets.
        canvas.MatchWidthOrHeight = 1f;
        canvasObj.AddComponent<CanvasPlayer>();
        CanvasTransform = canvasObj.Transform;

        Slots = new InventorySlot[5];
        // Object names count from one while indexes count from zero: "Slot 1" is Slots[0].
        for (int i = 0; i < 5; i++) Slots[i] = Slot("Slot " + (i + 1), Left + i * Step, Bottom);
        Consumable = Slot("Consumable Slot", Left + 5 * Step + 10, Bottom);
        var binObj = Box("Bin", Left + 6 * Step + 10, Bottom);
        binObj.AddComponent<UiImage>();
        Bin = binObj.AddComponent<Trash>();
        // Sits 40 units above the bin at the same x. With boxes 28 high the two don't overlap, so
        // a drop can't hit both.
        var traderObj = Box("Trader Slot", Left + 6 * Step + 10, Bottom + 40);
        traderObj.AddComponent<UiImage>();
        Trader = traderObj.AddComponent<DropBox>();
        // Hidden until a test calls ShowTrader, which toggles it.
        traderObj.SetActive(false);

        var handObj = Box("Hand", Left, Bottom + 80);
        Hand = handObj.AddComponent<UiImage>();
        // The hand is only a picture, so it is kept from catching presses or drops.
        Hand.ReceivesPointer = false;
        Empty = new Sprite("none", new Texture("none", 1, 1, new uint[] { 0 }), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16f);

        var notes = r.CreateObject("Notifications", canvasObj.Transform);
        // Anchored to the top right corner, 8 units in from both edges, well away from the hotbar.
        notes.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(130, 20));
        notes.AddComponent<NotificationColumn>();
        Notes = notes.Transform;

        var managerObj = r.CreateObject("Inventory", canvasObj.Transform);
        managerObj.AddComponent<UiRect>();
        // The fields below are set after AddComponent returns, so code that runs inside that call
        // can't see them yet. They are all in place by the time Build steps its first frame.
        Manager = managerObj.AddComponent<InventoryManager>();
        managerObj.AddComponent<ItemDatabase>().items = Items.All;
        managerObj.AddComponent<ItemConsumsion>().PlayerHealth = Health;
        Manager.overrideController = Overrides;
        Manager.inventorySlots = Slots;
        Manager.SlotItemConsumsion = Consumable;
        Manager.inventoryItemPrefab = ItemView;
        Manager.image = Hand;
        Manager.spriteTransparant = Empty;
        Manager.traderSlot = Trader;
        Manager.indicatorComplete = Toast;
        Manager.prefabPosition = Notes;
    }

    static readonly Color Selected = Color.FromBytes(255, 211, 110);
    static readonly Color NotSelected = Color.FromBytes(108, 104, 148);

    InventorySlot Slot(string name, float x, float y)
    {
        var obj = Box(name, x, y);
        var slot = obj.AddComponent<InventorySlot>();
        slot.image = obj.AddComponent<UiImage>();
        slot.selectedColor = Selected;
        slot.notSelectedColor = NotSelected;
        slot.image.Color = NotSelected;
        return slot;
    }

    SceneObject Box(string name, float x, float y)
    {
        var obj = Runtime.CreateObject(name, CanvasTransform);
        // Anchored at the bottom left with y pointing up, so (x, y) is the box's lower left
        // corner, as WindowCentre assumes.
        obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(SlotSize, SlotSize));
        return obj;
    }

    /// <summary>
    /// The template is static and shared by rigs, so its factory takes the runtime as a parameter
    /// and creates everything from it.
    /// </summary>
    static readonly Template ItemView = new("Inventory Item", r =>
    {
        var root = r.CreateObject("Inventory Item");
        root.AddComponent<UiRect>().Stretch(3);
        var view = root.AddComponent<InventoryItem>();
        view.image = root.AddComponent<UiImage>();
        var border = r.CreateObject("Border", root.Transform);
        border.AddComponent<UiRect>().Stretch();
        view.border = border.AddComponent<UiImage>();
        // The border covers the whole stack. Dragging turns off pointer events on view.image
        // alone, so a border that still received them would come between the pointer and the slot
        // below.
        view.border.ReceivesPointer = false;
        var count = r.CreateObject("Count", root.Transform);
        count.AddComponent<UiRect>().Place(new Vector2(1, 0), Vector2.Zero, new Vector2(20, 10));
        view.countText = count.AddComponent<UiLabel>();
        var bar = r.CreateObject("Durability", root.Transform);
        bar.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(18, 3));
        var slider = bar.AddComponent<UiSlider>();
        slider.Interactable = false;
        view.DurabilitySlider = slider;
        return root;
    });

    static readonly Template Toast = new("Item Notification", r =>
    {
        var root = r.CreateObject("Item Notification");
        root.AddComponent<UiRect>().Place(new Vector2(1, 1), Vector2.Zero, new Vector2(130, 20));
        var toast = root.AddComponent<NotificationUI>();
        var icon = r.CreateObject("Picture", root.Transform);
        icon.AddComponent<UiRect>();
        toast.image = icon.AddComponent<UiImage>();
        var text = r.CreateObject("Text", root.Transform);
        text.AddComponent<UiRect>();
        toast.textMeshPro = text.AddComponent<UiLabel>();
        return root;
    });

    // ---- reading the hotbar -------------------------------------------------------------------

    public InventoryItem? StackAt(int slot) => Slots[slot].Item;

    /// <summary>"Apple x3" per slot, "-" for an empty one.</summary>
    public string Contents()
    {
        // Five slots give five parts, as in "- | Katana x1 | - | Apple x4 | -", so position shows
        // the slot.
        var parts = new string[Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            var s = StackAt(i);
            parts[i] = s == null ? "-" : $"{s.item!.Name} x{s.Count}";
        }
        return string.Join(" | ", parts);
    }

    public List<string> NotificationTexts()
    {
        var list = new List<string>();
        for (int i = 0; i < Notes.ChildCount; i++)
        {
            var t = Notes.GetChild(i).Owner;
            // A destroyed notification can still be listed under the column; it is skipped so only
            // live ones are reported, in child order.
            if (t.IsDestroyed) continue;
            list.Add(t.GetComponentInChildren<NotificationUI>()!.textMeshPro!.Text);
        }
        return list;
    }

    /// <summary>
    /// Puts the stack straight into the given slot, whereas Manager.AddItem picks the slot itself.
    /// </summary>
    public void Fill(int slot, ItemSO item, int count) => Manager.SpawnNewItem(item, Slots[slot], count);

    // ---- driving it ---------------------------------------------------------------------------

    public void Frames(int n = 1) => Host.Step(n);

    public void TapKey(string key) => Host.Tap("<Keyboard>/" + key);

    public void Scroll(float y)
    {
        Host.Devices.Set("<Mouse>/scroll", new Vector2(0, y));
        Host.Step();
    }

    /// <summary>Window pixel (y down) at the centre of a canvas box placed at (x, y) from the bottom left.</summary>
    public static Vector2 WindowCentre(float x, float y) => new((x + SlotSize / 2) * 2, 720 - (y + SlotSize / 2) * 2);

    public static Vector2 SlotCentre(int slot) => WindowCentre(Left + slot * Step, Bottom);
    public static Vector2 ConsumableCentre => WindowCentre(Left + 5 * Step + 10, Bottom);
    public static Vector2 BinCentre => WindowCentre(Left + 6 * Step + 10, Bottom);
    public static Vector2 TraderCentre => WindowCentre(Left + 6 * Step + 10, Bottom + 40);

    public void MouseTo(Vector2 p) => Host.Devices.Set("<Mouse>/position", p);

    /// <summary>Presses the mouse at one window point, moves in steps and lets go at another.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 6, Action? whileHeld = null)
    {
        // The pointer arrives a frame before the button goes down, so the press lands on what is
        // already under it.
        MouseTo(from);
        Host.Step();
        Host.Press("<Mouse>/leftButton");
        Host.Step();
        for (int i = 1; i <= moves; i++)
        {
            // The cast avoids integer division, which would hold the pointer at the start until
            // the last move. From slot 0 to slot 3 with six moves, x goes 78, 108 and so on to
            // exactly 228.
            MouseTo(Vector2.Lerp(from, to, i / (float)moves));
            Host.Step();
        }
        // Runs after the last move and before the release, so its assertions see the stack still
        // held over the target.
        whileHeld?.Invoke();
        Host.Release("<Mouse>/leftButton");
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
