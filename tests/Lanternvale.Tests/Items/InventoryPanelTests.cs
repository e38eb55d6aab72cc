/*
 * Fills the Forest's hotbar with authored items, opens the inventory page and compares its rows
 * with the expected text, then uses a weapon to see an open page follow the change.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Tests.Items;

public class InventoryPanelTests
{
    [Fact]
    public void The_inventory_page_lists_the_hotbar_and_follows_its_changes()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(3);
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        var items = hotbar.GetComponent<ItemDatabase>()!.items;
        // Adding the Herb twice must fill one slot with a count of two, which leaves the second
        // slot for the Katana.
        hotbar.AddItem(items.Find(i => i.Name == "Herb")!);
        hotbar.AddItem(items.Find(i => i.Name == "Herb")!);
        hotbar.AddItem(items.Find(i => i.Name == "Katana")!);

        host.Tap("<Keyboard>/i");
        host.Step();
        var list = host.Runtime.FindFirst<HotbarList>()!;
        Assert.Equal("1  Herb x2", list.names[0]!.Text);
        Assert.Equal("2  Katana  (wear 40 of 40)", list.names[1]!.Text);
        Assert.Equal("3  empty", list.names[2]!.Text);
        Assert.Equal("A sprig of forest herb.", list.details[0]!.Text);

        // Slots count from zero while rows are numbered from one, so slot 1 is row 2. One use
        // takes the wear from 40 to 39.
        hotbar.ChangeSelectedSlot(1);
        hotbar.UseWeapon(true);
        host.Step();
        Assert.Equal("2  Katana  (wear 39 of 40)", list.names[1]!.Text);
    }
}
