/*
 * Polls the inventory manager on each frame and writes its slots into UI arrays matched by index.
 * Refresh compares a slot's item, count and wear with the values it last wrote and passes only
 * differing slots to Show; enabling the component skips that comparison. The three _shown arrays
 * hold those values and are resized together.
 */
using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// The inventory panel's read-out of the hotbar: each slot's picture, name and count (or wear) and
/// the first line of the item's description. Texts are rebuilt only when a slot changes.
/// </summary>
public sealed class HotbarList : Component
{
    public Found<InventoryManager> inventory;
    public UiImage?[] pictures = Array.Empty<UiImage?>();
    public UiLabel?[] names = Array.Empty<UiLabel?>();
    public UiLabel?[] details = Array.Empty<UiLabel?>();
    public Sprite? emptyPicture;

    ItemSO?[] _shownItem = Array.Empty<ItemSO?>();
    int[] _shownCount = Array.Empty<int>();
    int[] _shownWear = Array.Empty<int>();

    protected override void OnEnable() => Refresh(force: true);

    protected override void OnFrame() => Refresh(force: false);

    void Refresh(bool force)
    {
        var manager = inventory.Get(Runtime);
        if (manager == null) return;
        // The name labels cap the rows: 3 labels and 5 slots give n = 3. Show can therefore index
        // names unchecked, but must test pictures and details, which may be shorter.
        int n = Math.Min(names.Length, manager.inventorySlots.Length);
        if (_shownItem.Length != n)
        {
            _shownItem = new ItemSO?[n];
            _shownCount = new int[n];
            _shownWear = new int[n];
            // Fresh arrays hold null and 0, exactly what an empty slot reads as, so without
            // forcing, empty rows would not get their text.
            force = true;
        }
        for (int i = 0; i < n; i++)
        {
            var stack = manager.inventorySlots[i]?.Item;
            var item = stack?.item;
            int count = stack?.Count ?? 0, wear = stack?.durability ?? 0;
            if (!force && item == _shownItem[i] && count == _shownCount[i] && wear == _shownWear[i]) continue;
            _shownItem[i] = item;
            _shownCount[i] = count;
            _shownWear[i] = wear;
            Show(i, item, count, wear);
        }
    }

    void Show(int i, ItemSO? item, int count, int wear)
    {
        string key = (i + 1).ToString(CultureInfo.InvariantCulture);
        if (i < pictures.Length && pictures[i] != null) pictures[i]!.Sprite = item?.sprite ?? emptyPicture;
        if (names[i] != null)
        {
            // Wear is the durability left, counting down: a fresh item with Durability 20 reads
            // "wear 20 of 20", then 19 after a swing.
            names[i]!.Text = item == null ? key + "  empty"
                : !item.stackable ? string.Create(CultureInfo.InvariantCulture, $"{key}  {item.itemName}  (wear {wear} of {item.Durability})")
                : string.Create(CultureInfo.InvariantCulture, $"{key}  {item.itemName} x{count}");
        }
        if (i < details.Length && details[i] != null) details[i]!.Text = item == null ? "" : FirstLine(item.itemDescription);
    }

    static string FirstLine(string text)
    {
        int cut = text.IndexOf('\n');
        return cut < 0 ? text : text[..cut];
    }
}
