using Lanternvale.Engine;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// Says what the selected hotbar slot holds and what the use press does with it (fists or a weapon
/// strike, food is eaten), through a <see cref="BindingPrompt"/> beside it so the control is named as
/// bound. The words are rebuilt only when the selected item changes.
/// </summary>
public sealed class InHandPrompt : Component
{
    /// <summary>Where "{item}" stands the item's name goes.</summary>
    public const string ItemMark = "{item}";

    public Found<InventoryManager> inventory;
    public BindingPrompt? prompt;
    public string bareHands = "Bare hands  ·  {Controller/Use} strikes";
    public string weapon = ItemMark + "  ·  {Controller/Use} strikes";
    public string food = ItemMark + "  ·  {Controller/Use} eats it";
    /// <summary>A tool or loot in hand: the use press does nothing with it.</summary>
    public string other = ItemMark;

    ItemSO? _shown;
    bool _written;
    // each item's words are made once: scrolling through the slots makes no garbage
    readonly Dictionary<ItemSO, string> _words = new();

    protected override void OnFrame()
    {
        if (prompt == null) return;
        var item = inventory.Get(Runtime)?.SelectedItemDefinition;
        if (_written && ReferenceEquals(item, _shown)) return;
        _written = true;
        _shown = item;
        prompt.format = Words(item);
    }

    string Words(ItemSO? item)
    {
        if (item == null) return bareHands;
        if (_words.TryGetValue(item, out var made)) return made;
        var words = item.type switch
        {
            ItemSO.ItemType.Weapon => weapon,
            ItemSO.ItemType.Consumsion => food,
            _ => other,
        };
        return _words[item] = words.Replace(ItemMark, item.itemName, StringComparison.Ordinal);
    }
}
