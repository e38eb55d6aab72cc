using System.Text.Json.Serialization;
using Lanternvale.Engine.Data;

namespace Lanternvale.Game.Inventory;

/// <summary>A shop's stock and who keeps it: one entry in the shop's window per item, in this order.</summary>
public sealed class ShopSO : DataAsset
{
    [JsonRequired] public string keeper = "";
    [JsonRequired] public List<ItemSO?> items = new();

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(keeper)) yield return (nameof(keeper), "is empty.");
        if (items.Count == 0) yield return (nameof(items), "a shop needs at least one item.");
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) yield return ($"{nameof(items)}[{i}]", "names no item.");
            // A free entry would hand out goods for nothing.
            else if (item.PurchasePrice <= 0) yield return ($"{nameof(items)}[{i}]", $"'{item.Name}' has no purchase price above 0.");
        }
    }
}

/// <summary>A trader who buys what the player drops in the Sell slot while standing at the stall.</summary>
public sealed class TraderSO : DataAsset
{
    [JsonRequired] public string keeper = "";
    [JsonRequired] public string greeting = "";

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(keeper)) yield return (nameof(keeper), "is empty.");
    }
}
