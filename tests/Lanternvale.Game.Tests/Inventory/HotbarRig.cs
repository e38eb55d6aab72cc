/*
 * Builds the hotbar in a scene of its own, with a player, a canvas and optional extras, and gives
 * tests short ways to read and drive it. Build seeds the preferences, sets the window size,
 * assembles the scene and steps one frame, in that order, so the hotbar starts from the stored
 * slots and its layout is ready to be pointed at. From then on the helpers act through simulated
 * devices and the host's frames, and Contents turns the slots into one comparable line. Items
 * supplies the definitions that the stored names refer to.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Story;
using Lanternvale.Game.Tests.Players;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.Inventory;

/// <summary>Item definitions made in code, the way the data files author them.</summary>
static class Items
{
    static Texture Pixel(string name) => new(name, 1, 1, new uint[] { 0xffffffff });

    /// <summary>
    /// The asset name serves as both names of the item, and each call makes a new sprite, so a test
    /// can tell by reference whose picture is shown.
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
    /// These definitions are shared by all tests in the process, so a test must not change them.
    /// The sale tests count on the prices of Herb, Katana and Fang.
    /// </summary>
    public static readonly ItemSO Apple = Make("Apple", ItemSO.ItemType.Consumsion, health: 20, stamina: 15, sellingPrice: 2);
    public static readonly ItemSO Herb = Make("Herb", ItemSO.ItemType.Consumsion, health: 5, sellingPrice: 3);
    public static readonly ItemSO Katana = Make("Katana", ItemSO.ItemType.Weapon, stackable: false, durability: 8, reqStamina: 6, sellingPrice: 12);
    public static readonly ItemSO Axe = Make("Axe", ItemSO.ItemType.Tool, stackable: false, durability: 30);
    /// <summary>
    /// The one item here priced in silver, for the sale that has to pay its selling price all the
    /// same.
    /// </summary>
    public static readonly ItemSO Fang = Make("Fang", ItemSO.ItemType.NonConsumsion, sellingPrice: 9, payment: ItemSO.PaymentType.silver);

    /// <summary>
    /// A new list at each read, so adding to it or removing from it stays with the caller; the
    /// items in it are the shared ones.
    /// </summary>
    public static List<ItemSO> All => new() { Apple, Herb, Katana, Axe, Fang };
}

sealed class RigOptions
{
    /// <summary>
    /// Adds a SaveZone with its flag set, created ahead of the player and the hotbar.
    /// </summary>
    public bool SafeZone;
    /// <summary>
    /// Runs on the preferences before the scene is loaded, which is how a test gives the hotbar its
    /// stored slots.
    /// </summary>
    public Action<PreferenceStore>? Seed;
    /// <summary>
    /// Gives the player the animation controller with its override sets. Without it the rig's Anim,
    /// Overrides and the three sets stay null.
    /// </summary>
    public bool Animation;
    public string? DataFolder;
    /// <summary>The quests a save may name; the held quest rides with the hotbar.</summary>
    public Quest?[] Quests = Array.Empty<Quest?>();
    /// <summary>A purse beside the hotbar, which the held quest pays into and the trader pays.</summary>
    public bool Wallet;
}

/// <summary>
/// The hotbar the game ships (<see cref="Hotbar"/>) on a 1280x720 window whose canvas is laid out for
/// 640x360 (two window pixels per canvas unit): five slots, the consumable slot, the bin, the trader's
/// drop slot, the notification column and the held quest, beside a player with health.
/// </summary>
sealed class HotbarRig : IDisposable
{
    /// <summary>Window pixels per canvas unit.</summary>
    public const float CanvasScale = 2f;

    public readonly TestHost Host;
    /// <summary>
    /// Filled by Assemble during Build; the shortcuts further down read from it and have no value
    /// before that.
    /// </summary>
    public Hotbar.Parts Parts = null!;
    public PlayerHealth Health = null!;
    public SceneObject PlayerObj = null!;
    /// <summary>
    /// Null unless the options ask for a wallet.
    /// </summary>
    public PlayerWallet? Wallet;
    public OverrideController? Overrides;
    public AnimationStateMachine? Anim;
    public AnimationOverrideSet? NormalSet, WarSet, CrouchSet;
    public Transform CanvasTransform = null!;

    /// <summary>The pictures the rig draws the hotbar with, each its own so a test can tell them apart.</summary>
    public static readonly HotbarLook Look = new()
    {
        Slot = Picture("slot"),
        Empty = Picture("none"),
        Bin = Picture("bin"),
        StackBorder = Picture("stack_border"),
        Panel = Picture("panel"),
    };

    static Sprite Picture(string name) => new(name, new Texture(name, 1, 1, new uint[] { 0xffffffff }), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16f);

    /// <summary>
    /// Private, so a rig is only ever made by Build, which also assembles it.
    /// </summary>
    HotbarRig(TestHost host) => Host = host;

    public Runtime Runtime => Host.Runtime;
    public InventoryManager Manager => Parts.Manager;
    public InventorySlot[] Slots => Parts.Slots;
    public InventorySlot Consumable => Parts.Consumable;
    public Trash Bin => Parts.Bin;
    public DropBox Trader => Parts.TraderSlot;
    public Transform Notes => Parts.Notifications;
    /// <summary>
    /// Looked up on the manager's own object, where the hotbar puts the held quest.
    /// </summary>
    public QuestHolder Holder => Manager.GetComponent<QuestHolder>()!;
    public UiImage Hand => Manager.image!;
    public Sprite Empty => Look.Empty;

    /// <summary>
    /// Without options it gives an empty, plain hotbar. The caller owns the rig and disposes it,
    /// which ends the host.
    /// </summary>
    public static HotbarRig Build(RigOptions? o = null)
    {
        o ??= new RigOptions();
        var host = new TestHost(dataFolder: o.DataFolder);
        o.Seed?.Invoke(host.Prefs);
        var rig = new HotbarRig(host);
        // Set before the scene is laid out, so the rectangles are right for this window from the
        // first frame.
        host.Runtime.Display.SetSize(1280, 720);
        // The builder goes unused: Assemble creates its objects through the runtime, but has to do
        // so while the scene is loading.
        host.LoadScene("Hotbar", b => rig.Assemble(o));
        host.Step();
        return rig;
    }

    void Assemble(RigOptions o)
    {
        var r = Runtime;
        if (o.SafeZone) r.CreateObject("Zone").AddComponent<SaveZone>().saveZone = true;

        PlayerObj = r.CreateObject("Player");
        // The tag has to be set by hand, since the player is a bare object here.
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
            // Normal is at index 0 and War at 1. The crouching set is reachable only through
            // CrouchState.
            Overrides.overrideControllers = new AnimationOverrideSet?[] { NormalSet, WarSet };
        }

        var canvasObj = r.CreateObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        // Scales by height alone: 720 / 360 = 2, the value of CanvasScale. Changing the window or
        // the reference size means changing that constant too.
        canvas.MatchWidthOrHeight = 1f;
        CanvasTransform = canvasObj.Transform;
        // Comes before Hotbar.Build, which is handed the wallet, or null when there is none.
        if (o.Wallet)
        {
            var purse = r.CreateObject("Wallet", CanvasTransform);
            purse.AddComponent<UiRect>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(100, 10));
            Wallet = purse.AddComponent<PlayerWallet>();
        }

        Parts = Hotbar.Build(r, canvasObj, PlayerObj, Look, Items.All, o.Quests, Wallet);
    }

    // ---- reading the hotbar -------------------------------------------------------------------

    public InventoryItem? StackAt(int slot) => Slots[slot].Item;

    /// <summary>"Apple x3" per slot, "-" for an empty one.</summary>
    public string Contents()
    {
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
            // A destroyed notification may still be among the children, and it must not be counted
            // as showing.
            if (t.IsDestroyed) continue;
            list.Add(t.GetComponentInChildren<NotificationUI>()!.textMeshPro!.Text);
        }
        return list;
    }

    /// <summary>
    /// Puts a stack straight into the given slot, where AddItem would choose the place itself.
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

    /// <summary>Window pixel (y down) at the centre of an interface element.</summary>
    public static Vector2 CentreOf(Component c) => c.GetComponent<UiRect>()!.ScreenRect.Center;

    public Vector2 SlotCentre(int slot) => CentreOf(Slots[slot]);
    public Vector2 ConsumableCentre => CentreOf(Consumable);
    public Vector2 BinCentre => CentreOf(Bin);
    public Vector2 TraderCentre => CentreOf(Trader);

    /// <summary>
    /// Only moves the pointer; the change is seen when the caller steps the next frame.
    /// </summary>
    public void MouseTo(Vector2 p) => Host.Devices.Set("<Mouse>/position", p);

    /// <summary>Presses the mouse at one window point, moves in steps and lets go at another.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 6, Action? whileHeld = null)
    {
        MouseTo(from);
        Host.Step();
        Host.Press("<Mouse>/leftButton");
        Host.Step();
        // Starts at 1, as the pointer is already at the start, and ends at moves / moves = 1,
        // exactly on the target.
        for (int i = 1; i <= moves; i++)
        {
            MouseTo(Vector2.Lerp(from, to, i / (float)moves));
            Host.Step();
        }
        // Runs after the last move with the button still down, the only moment at which a test can
        // look at the carried stack.
        whileHeld?.Invoke();
        Host.Release("<Mouse>/leftButton");
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
