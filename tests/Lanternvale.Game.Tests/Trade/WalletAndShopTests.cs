/*
 * Tests the wallet's coin arithmetic and the ways money and goods change hands: buying in the shop
 * and selling to the trader. Each test builds a TradeRig, sets the purse with Coins, acts by
 * clicks, drags or direct calls, and compares the purse and hotbar as short texts. A hundred
 * copper make one silver and a hundred silver one gold, so the total in copper serves as a second
 * check on every purchase. The panel opened by an entry decides whether the Buy button is enabled,
 * and its AddItem makes the purchase.
 */
using System.Numerics;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Tests.Inventory;

namespace Lanternvale.Game.Tests.Trade;

public class WalletAndShopTests
{
    /// <summary>
    /// Centre of shop entry i in window pixels from the top left, matching the row laid out by
    /// TradeRig. Entry 0 is at canvas (36, 316) from the bottom, which gives window point (72, 88).
    /// </summary>
    static Vector2 EntryAt(int i) => new(2 * (36 + i * 40), 720 - 2 * 316);

    /// <summary>
    /// Carrying runs from copper to silver to gold within the one frame that Coins steps. With 100
    /// copper, 99 silver and 7 gold, the copper makes the silver 100, and that makes the gold 8,
    /// which leaves 0c 0s 8g.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 0, "50c 2s 0g", 250)]
    [InlineData(12345, 0, 0, "45c 23s 1g", 12345)]
    [InlineData(99, 99, 0, "99c 99s 0g", 9999)]
    [InlineData(100, 99, 7, "0c 0s 8g", 80000)]
    // below 100 is left as it is, negative amounts too, and the total counts them
    [InlineData(-5, 3, 0, "-5c 3s 0g", 295)]
    [InlineData(250, -40, -1, "50c -38s -1g", -10000 - 3800 + 50)]
    public void Full_hundreds_become_the_next_coin_in_one_frame(int copper, int silver, int gold, string after, int total)
    {
        using var rig = TradeRig.Build();
        rig.Coins(copper, silver, gold);
        Assert.Equal(after, rig.Purse());
        Assert.Equal(total, rig.Wallet.totalCoint);
        Assert.Equal(total.ToString(), rig.Wallet.totalGoldText!.Text);
        Assert.Equal(rig.Wallet.copper.ToString(), rig.Wallet.copperText!.Text);
        Assert.Equal(rig.Wallet.gold.ToString(), rig.Wallet.goldText!.Text);
    }

    /// <summary>
    /// Gold is already at its limit when more copper arrives, so the carry has nowhere to go. The
    /// counts must stop at the limit, since a wrapped sum would turn a fortune into a debt.
    /// </summary>
    [Fact]
    public void Counts_at_the_32_bit_limit_stay_there_instead_of_wrapping_round()
    {
        using var rig = TradeRig.Build();
        rig.Coins(0, 0, int.MaxValue);
        rig.Wallet.AddCopper(int.MaxValue);
        // Added before a frame can carry the first amount away, so the copper count itself is
        // pushed past the 32-bit range.
        rig.Wallet.AddCopper(500);
        rig.Frames();
        Assert.Equal(int.MaxValue, rig.Wallet.gold);
        Assert.True(rig.Wallet.copper is >= 0 and < 100);
        Assert.True(rig.Wallet.silver is >= 0 and < 100);
        Assert.Equal(int.MaxValue, rig.Wallet.totalCoint);
        // The total shown is capped, whereas TotalValue goes on above the 32-bit range.
        Assert.True(rig.Wallet.TotalValue > int.MaxValue);
    }

    /// <summary>
    /// Assert.Same compares the string objects and not their characters, so a total label rebuilt
    /// with the same 342 would fail.
    /// </summary>
    [Fact]
    public void A_label_is_rebuilt_only_when_its_count_changes()
    {
        using var rig = TradeRig.Build();
        rig.Coins(42, 3, 0);
        var copperText = rig.Wallet.copperText!.Text;
        var totalText = rig.Wallet.totalGoldText!.Text;
        rig.Frames(5);
        Assert.Same(copperText, rig.Wallet.copperText.Text);
        Assert.Same(totalText, rig.Wallet.totalGoldText.Text);
        // One more copper changes two labels: 43 copper, and a total of 3 * 100 + 43 = 343.
        rig.Wallet.AddCopper(1);
        rig.Frames();
        Assert.Equal("43", rig.Wallet.copperText.Text);
        Assert.Equal("343", rig.Wallet.totalGoldText.Text);
    }

    // The buy button's state, then what a click on it leaves in the purse.
    [Theory]
    [InlineData(ItemSO.PaymentType.silver, 30, 0, 10, 1, true, "0c 80s 0g")]
    [InlineData(ItemSO.PaymentType.silver, 5, 99, 0, 0, false, "99c 0s 0g")]
    [InlineData(ItemSO.PaymentType.copper, 50, 10, 5, 0, false, "10c 5s 0g")]
    [InlineData(ItemSO.PaymentType.copper, 50, 60, 0, 0, true, "10c 0s 0g")]
    [InlineData(ItemSO.PaymentType.gold, 2, 0, 99, 1, false, "0c 99s 1g")]
    [InlineData(ItemSO.PaymentType.gold, 2, 5, 0, 3, true, "5c 0s 1g")]
    // More than one gold short in silver: as many gold as needed are broken.
    [InlineData(ItemSO.PaymentType.silver, 250, 0, 1, 3, true, "0c 51s 0g")]
    public void The_buy_button_follows_the_purse_and_a_purchase_takes_exactly_the_price(ItemSO.PaymentType payment, int price,
        int copper, int silver, int gold, bool enabled, string after)
    {
        var item = TradeRig.Priced("Bread", payment, price);
        using var rig = TradeRig.Build(item);
        rig.Coins(copper, silver, gold);
        long before = rig.Wallet.TotalValue;
        rig.Click(EntryAt(0));
        Assert.True(rig.Panel.Owner.ActiveSelf);
        Assert.Equal("Bread", rig.Panel.Title!.Text);
        Assert.Equal(price.ToString(), rig.Panel.Price!.Text);
        Assert.Equal(enabled, rig.Buy.Interactable);

        rig.Click(TradeRig.BuyAt);
        Assert.Equal(after, rig.Purse());
        Assert.Equal(enabled ? "Bread x1 | - | - | - | -" : "- | - | - | - | -", rig.Hotbar.Contents());
        // Copper value of one coin of the payment kind. Comparing totals shows that breaking gold
        // neither loses nor creates money: 11000 copper less 30 * 100 is 8000, the 80 silver
        // expected.
        long factor = payment switch { ItemSO.PaymentType.silver => 100, ItemSO.PaymentType.gold => 10000, _ => 1 };
        Assert.Equal(enabled ? before - factor * price : before, rig.Wallet.TotalValue);
        // The panel stays open for the next purchase.
        Assert.True(rig.Panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// Five stacks of another item take all five slots, so the bread fits nowhere. The purse could
    /// pay, which leaves the lack of room as the only reason to refuse.
    /// </summary>
    [Fact]
    public void With_no_room_in_the_hotbar_nothing_is_charged_and_the_toast_says_so()
    {
        var bread = TradeRig.Priced("Bread", ItemSO.PaymentType.copper, 5);
        using var rig = TradeRig.Build(bread);
        for (int i = 0; i < 5; i++) rig.Hotbar.Fill(i, Items.Katana, 1);
        rig.Coins(50, 0, 0);
        rig.Click(EntryAt(0));
        rig.Click(TradeRig.BuyAt);
        Assert.Equal("50c 0s 0g", rig.Purse());
        Assert.Contains("No room for Bread", rig.Hotbar.NotificationTexts());
    }

    /// <summary>
    /// AddItem is called directly here, past the button, so it has to check the purse itself: 4
    /// copper do not cover a price of 5.
    /// </summary>
    [Fact]
    public void A_disabled_button_pressed_by_code_buys_nothing_and_a_full_stack_takes_no_more()
    {
        var bread = TradeRig.Priced("Bread", ItemSO.PaymentType.copper, 5);
        using var rig = TradeRig.Build(bread);
        rig.Coins(4, 0, 0);
        rig.Entries[0].InitializedItem();
        rig.Frames();
        rig.Panel.AddItem();
        Assert.Equal("4c 0s 0g", rig.Purse());

        // Ten purchases fill a stack; the eleventh opens a new one.
        rig.Coins(55, 0, 0);
        for (int i = 0; i < 11; i++) { rig.Panel.AddItem(); rig.Frames(); }
        Assert.Equal("Bread x10 | Bread x1 | - | - | -", rig.Hotbar.Contents());
        Assert.Equal("0c 0s 0g", rig.Purse());
    }

    /// <summary>
    /// All entries share one panel. A second choice while it is open must replace title, price and
    /// picture together, or the player would buy something other than what is shown.
    /// </summary>
    [Fact]
    public void Choosing_another_entry_turns_the_open_panel_to_it_and_the_entry_shows_its_picture()
    {
        var bread = TradeRig.Priced("Bread", ItemSO.PaymentType.copper, 5);
        var sword = TradeRig.Priced("Sword", ItemSO.PaymentType.silver, 2);
        using var rig = TradeRig.Build(bread, sword);
        Assert.Same(sword.sprite, rig.EntryButtons[1].GetComponent<Lanternvale.Engine.UI.UiImage>()!.Sprite);
        rig.Click(EntryAt(0));
        rig.Click(EntryAt(1));
        Assert.Equal("Sword", rig.Panel.Title!.Text);
        Assert.Equal("2", rig.Panel.Price!.Text);
        Assert.Same(sword.sprite, rig.Panel.spriteImage!.Sprite);
    }

    /// <summary>
    /// The payment is count times selling price, 5 * 3 = 15 and 1 * 12 = 12. Both stay below 100,
    /// so the amount can be read from the copper count without any carry into silver.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 15)]
    [InlineData(1, 12, 12)]
    public void A_stack_dropped_on_the_trader_pays_its_selling_price_into_the_wallet(int count, int price, int copper)
    {
        using var rig = TradeRig.Build();
        var item = Items.Make("Pelt", ItemSO.ItemType.NonConsumsion, sellingPrice: price);
        rig.Hotbar.Fill(0, item, count);
        // The trader has to be shown, and a frame run, before the drag, so that there is a target
        // to drop the stack on.
        rig.Hotbar.Manager.ShowTrader();
        rig.Frames();
        rig.Hotbar.Drag(rig.Hotbar.SlotCentre(0), rig.Hotbar.TraderCentre);
        rig.Frames();
        Assert.Equal("- | - | - | - | -", rig.Hotbar.Contents());
        Assert.Equal(copper, rig.Wallet.copper);
    }
}
