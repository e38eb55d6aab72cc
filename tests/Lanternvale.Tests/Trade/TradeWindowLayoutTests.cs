using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Story;
using Lanternvale.Game.Quests;

namespace Lanternvale.Tests.Trade;

/// <summary>
/// The shop and the quest board opened at their places in "Village" with a choice made: no word or
/// picture of the window lies on another (measured in the drawn font), the window is solid, and it
/// leaves the purse and the toasts' place on the HUD uncovered. A dark Buy says why, and the Sell slot
/// tells a dragged stack's price before it is let go.
/// </summary>
public class TradeWindowLayoutTests
{
    static TestHost Village() => VillageTradeTests.Open();

    static void OpenAt(TestHost host, string point)
    {
        VillageTradeTests.WalkTo(host, VillageTradeTests.Point(host, point).Transform.Position.X);
        host.Tap("<Keyboard>/x");
        host.Step(3);
    }

    static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    static void AssertLaidOut(TestHost host, SceneObject canvas)
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        var clashes = Lanternvale.Tests.UI.LayoutCheck.Clashes(Lanternvale.Tests.UI.LayoutCheck.Parts(canvas, fonts, host.Runtime.UI.Pictures));
        Assert.True(clashes.Count == 0, "overlapping:\n" + string.Join("\n", clashes));

        // solid, and clear of the purse and of where toasts come
        var window = All<UiImage>(canvas).First(i => i.Owner.Name == "Window");
        Assert.Equal(1f, window.DrawColor.A);
        var hud = host.Runtime.FindAll<Canvas>().First(c => c.Owner.Name == "HUD");
        foreach (var name in new[] { "Wallet", "Notifications" })
        {
            var r = All<UiRect>(hud.Owner).First(x => x.Owner.Name == name).ScreenRect;
            var w = window.Rect.ScreenRect;
            Assert.False(r.X < w.Right && w.X < r.Right && r.Y < w.Bottom && w.Y < r.Bottom, $"the window covers the HUD's {name}");
        }
    }

    [Fact]
    public void The_shop_window_with_an_item_chosen_lays_nothing_over_anything_and_says_why_Buy_is_dark()
    {
        using var host = Village();
        OpenAt(host, "Shop");
        var shop = host.Runtime.FindAll<ItemShop>()[0];
        host.Tap("<Keyboard>/enter");
        host.Step(3);
        var description = shop.itemDescription!;
        Assert.True(description.Owner.ActiveInHierarchy);
        AssertLaidOut(host, shop.Owner.GetComponentInParent<Canvas>()!.Owner);

        // an empty purse: Buy is dark, and the note beside it says so
        var note = All<ShortOfCoinsNote>(description.Owner)[0];
        Assert.False(description.BoughtButton!.Interactable);
        Assert.Equal(ShortOfCoinsNote.Text, note.note!.Text);
        // with the coins, the note goes
        host.Runtime.FindFirst<PlayerWallet>()!.gold = 99;
        host.Runtime.FindFirst<PlayerWallet>()!.silver = 99;
        host.Runtime.FindFirst<PlayerWallet>()!.copper = 99;
        host.Step(2);
        Assert.True(description.BoughtButton.Interactable);
        Assert.Equal("", note.note.Text);
    }

    [Fact]
    public void The_board_window_with_a_quest_chosen_lays_nothing_over_anything()
    {
        using var host = Village();
        OpenAt(host, "Quest Board");
        var board = host.Runtime.FindAll<QuestSlot>()[0];
        host.Tap("<Keyboard>/enter");
        host.Step(3);
        Assert.True(host.Runtime.FindFirst<QuestDescription>()!.Owner.ActiveInHierarchy);
        AssertLaidOut(host, board.Owner.GetComponentInParent<Canvas>()!.Owner);
    }

    [Fact]
    public void Dragging_a_stack_over_to_the_trader_shows_its_price_before_the_drop()
    {
        using var host = Village();
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        var data = host.Runtime.Instances.Get<DataAssetCatalog>()!;
        var herb = data.Get<ItemSO>("Herb");
        hotbar.SpawnNewItem(herb, hotbar.inventorySlots[0]!, 3);
        VillageTradeTests.WalkTo(host, host.Runtime.FindFirst<TradingSystem>()!.Transform.Position.X);
        var preview = host.Runtime.FindFirst<SalePreview>()!;
        Assert.Equal(SalePreview.Idle, preview.label!.Text);

        var from = hotbar.inventorySlots[0]!.GetComponent<UiRect>()!.ScreenRect.Center;
        var to = hotbar.traderSlot!.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Runtime.Input.Virtual.Set("<Mouse>/position", from);
        host.Step();
        host.Press("<Mouse>/leftButton");
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            host.Runtime.Input.Virtual.Set("<Mouse>/position", Vector2.Lerp(from, to, i / 10f));
            host.Step();
        }
        Assert.Equal(SalePreview.Offer(DropBox.SaleValue(herb, 3)), preview.label.Text);
        var wallet = host.Runtime.FindFirst<PlayerWallet>()!;
        Assert.Equal(0, wallet.copper + wallet.silver * 100 + wallet.gold * 10000);
        host.Release("<Mouse>/leftButton");
        host.Step(2);
        Assert.Equal(DropBox.SaleValue(herb, 3), wallet.copper + wallet.silver * 100 + wallet.gold * 10000);
        Assert.Equal(SalePreview.Idle, preview.label.Text);
    }
}
