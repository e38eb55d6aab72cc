using System.Text.Json.Serialization;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// One kind of item: weapon, tool, food, loot or quest good. Shared by the world, the hotbar, the
/// shop and the quests, and never changed at run time. Every field must be in the item's file.
/// </summary>
public sealed class ItemSO : DataAsset
{
    public enum ItemType { Weapon = 0, Tool = 1, Consumsion = 2, NonConsumsion = 3 }
    public enum PaymentType { copper = 0, silver = 1, gold = 2 }
    public enum Weapon { katana = 0 }
    public enum Tool { Pickaxe = 0, Axe = 1, Rod = 2, Dagger = 3 }

    // Payment
    [JsonRequired] public PaymentType payment;
    [JsonRequired] public int PurchasePrice;
    [JsonRequired] public int SellingPrice;
    [JsonRequired] public int RewardPrice;

    // Main Options
    [JsonRequired] public string itemName = "";
    [JsonRequired] public string itemDescription = "";
    [JsonRequired] public Sprite? sprite;
    [JsonRequired] public bool stackable = true;
    [JsonRequired] public float chance;

    // Type Item
    [JsonRequired] public ItemType type;
    [JsonRequired] public Weapon weapon;
    [JsonRequired] public Tool tool;

    // Weapon & Tool Options
    [JsonRequired] public int Durability;
    [JsonRequired] public int ReqStamina;
    [JsonRequired] public int Damage;
    [JsonRequired] public float AttackSpeed;

    // Consumsion Options
    [JsonRequired] public int Health;
    [JsonRequired] public int Stamina;
    [JsonRequired] public int Mana;
    [JsonRequired] public int Exp;

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(itemName)) yield return (nameof(itemName), "is empty.");
        if (sprite == null) yield return (nameof(sprite), "names no picture.");
        if (Name.Contains(PrefSeparator)) yield return ("", "an item's asset name cannot hold a comma (the hotbar save splits at commas).");
        if (type == ItemType.Weapon && !stackable && Durability <= 0) yield return (nameof(Durability), "a weapon needs a durability above 0.");
        if (PurchasePrice < 0) yield return (nameof(PurchasePrice), "is below 0.");
        if (SellingPrice < 0) yield return (nameof(SellingPrice), "is below 0.");
    }

    // Nothing reads the chance yet; a value that is no share of drops is surely a slip of the author's.
    public override IEnumerable<(string Field, string Caution)> Cautions()
    {
        if (!(chance >= 0f && chance <= 1f)) yield return (nameof(chance), $"is {chance}, outside 0 to 1.");
    }

    const char PrefSeparator = Save.PrefKeys.SlotValueSeparator;
}

/// <summary>The item definitions the hotbar save may store and restore; sits beside the inventory.</summary>
public sealed class ItemDatabase : Component
{
    public List<ItemSO> items = new();
}
