/*
 * Builds a running shop scene for tests on top of HotbarRig, which supplies the runtime, canvas
 * and wallet. Build creates the hotbar rig, Assemble gives the wallet its labels and wires the
 * description panel, Buy button and shop entries, and two frames then run. A purchase goes from an
 * entry's button to InitializedItem, which opens the shared panel for that item, and from the Buy
 * button to the panel's AddItem. Tests set the purse with Coins, click at window points and read
 * the result through Purse. Disposing the rig disposes the hotbar rig.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Tests.Inventory;

namespace Lanternvale.Game.Tests.Trade;

/// <summary>
/// The hotbar rig with a wallet showing its counts, and a shop window: one entry per item given, the
/// description panel with its Buy button at a known place on the 1280x720 window.
/// </summary>
sealed class TradeRig : IDisposable
{
    public readonly HotbarRig Hotbar;
    public PlayerWallet Wallet = null!;
    public itemDescription Panel = null!;
    public UiButton Buy = null!;
    public readonly List<ItemShop> Entries = new();
    public readonly List<UiButton> EntryButtons = new();

    /// <summary>
    /// Centre of the Buy button in window pixels, measured from the top left. Assemble derives the
    /// button's rectangle from it, so moving this point moves the button too.
    /// </summary>
    public static readonly Vector2 BuyAt = new(400, 200);

    TradeRig(HotbarRig hotbar) => Hotbar = hotbar;

    public Runtime Runtime => Hotbar.Runtime;

    /// <summary>
    /// Makes an item for sale. The price counts coins of the given kind: 30 with silver means 30
    /// silver, which is worth 3000 copper.
    /// </summary>
    public static ItemSO Priced(string name, ItemSO.PaymentType payment, int price)
    {
        var item = Items.Make(name, ItemSO.ItemType.Consumsion);
        item.payment = payment;
        item.PurchasePrice = price;
        item.itemDescription = name + " for sale.";
        return item;
    }

    /// <summary>
    /// Without arguments the shop has no entries, which is enough for tests of the wallet alone.
    /// </summary>
    public static TradeRig Build(params ItemSO[] stock)
    {
        var rig = new TradeRig(HotbarRig.Build(new RigOptions { Wallet = true }));
        rig.Assemble(stock);
        rig.Frames(2);
        return rig;
    }

    void Assemble(ItemSO[] stock)
    {
        var r = Runtime;
        var canvas = Hotbar.CanvasTransform;
        Wallet = Hotbar.Wallet!;
        var purse = Wallet.Owner;
        // The labels hang below the wallet's own object and are assigned before the first frame,
        // so the counts are on show when Build returns.
        Wallet.copperText = Label(purse.Transform, "Copper");
        Wallet.silverText = Label(purse.Transform, "Silver");
        Wallet.goldText = Label(purse.Transform, "Gold");
        Wallet.totalGoldText = Label(purse.Transform, "Total");

        var panelObj = r.CreateObject("Description", canvas);
        panelObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Panel = panelObj.AddComponent<itemDescription>();
        Panel.Title = Label(panelObj.Transform, "Title");
        Panel.Description = Label(panelObj.Transform, "Text");
        Panel.Price = Label(panelObj.Transform, "Price");
        var picture = r.CreateObject("Picture", panelObj.Transform);
        picture.AddComponent<UiRect>();
        Panel.spriteImage = picture.AddComponent<UiImage>();
        // The button is a child of the canvas and not of the panel, so hiding the panel does not
        // by itself hide the button.
        var buy = r.CreateObject("Buy", canvas);
        // at window (400, 200): canvas (200, 260) from the bottom left
        buy.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(BuyAt.X / 2 - 20, 360 - BuyAt.Y / 2 - 10), new Vector2(40, 20));
        buy.AddComponent<UiImage>();
        Buy = buy.AddComponent<UiButton>();
        Buy.Clicked += Panel.AddItem;
        Panel.BoughtButton = Buy;
        // The panel starts closed; choosing an entry opens it.
        panelObj.SetActive(false);

        for (int i = 0; i < stock.Length; i++)
        {
            var entryObj = r.CreateObject("Entry " + i, canvas);
            // Entries stand in a row at a pitch of 40 canvas units. Entry i has its centre at (36
            // + 40 * i, 316) from the bottom left, which WalletAndShopTests.EntryAt turns into
            // window pixels.
            entryObj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(20 + i * 40, 300), new Vector2(32, 32));
            var image = entryObj.AddComponent<UiImage>();
            var button = entryObj.AddComponent<UiButton>();
            var entry = entryObj.AddComponent<ItemShop>();
            // Item and panel are set before any frame runs, so the entry has both when it first
            // updates.
            entry.item = stock[i];
            entry.itemDescription = Panel;
            button.Clicked += entry.InitializedItem;
            Entries.Add(entry);
            EntryButtons.Add(button);
            _ = image;
        }
    }

    UiLabel Label(Transform parent, string name)
    {
        var o = Runtime.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        return o.AddComponent<UiLabel>();
    }

    public void Frames(int n = 1) => Hotbar.Frames(n);

    /// <summary>
    /// Writes the counts directly and runs one frame, in which the wallet turns full hundreds into
    /// the next coin. Coins(250, 0, 0) therefore leaves 50 copper and 2 silver, not the numbers
    /// passed in.
    /// </summary>
    public void Coins(int copper, int silver, int gold)
    {
        Wallet.copper = copper;
        Wallet.silver = silver;
        Wallet.gold = gold;
        Frames();
    }

    /// <summary>
    /// The counts as they stand now, without running a frame, so call it after the frame that
    /// settles them.
    /// </summary>
    public string Purse() => $"{Wallet.copper}c {Wallet.silver}s {Wallet.gold}g";

    /// <summary>A mouse click at a window point, as a player makes it.</summary>
    public void Click(Vector2 at)
    {
        Hotbar.MouseTo(at);
        Frames();
        Hotbar.Host.Press("<Mouse>/leftButton");
        Frames();
        Hotbar.Host.Release("<Mouse>/leftButton");
        Frames();
    }

    public void Dispose() => Hotbar.Dispose();
}
