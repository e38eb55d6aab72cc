using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>Whatever pays the player for a sale at the trader: the wallet.</summary>
public interface ISaleWallet
{
    /// <summary>Adds copper coins; the wallet turns them into silver and gold itself.</summary>
    void AddCopper(int copper);
}

/// <summary>The trader's drop slot: a stack dropped here is sold for its selling price.</summary>
public sealed class DropBox : Component, IDropHandler
{
    public void OnDrop(PointerEventData data)
    {
        var dropped = data.Dragged?.GetComponent<InventoryItem>();
        if (HoldsStack(Transform) || dropped == null || dropped.item == null) return;
        // With nobody to pay, the stack stays the player's rather than vanishing unpaid.
        var wallet = Runtime.Find<ISaleWallet>();
        if (wallet == null)
        {
            Log.Warning($"No wallet in the scene: the sale of {dropped.item.Name} was refused and the stack returns to its slot.");
            return;
        }
        wallet.AddCopper(SaleValue(dropped.item, dropped.Count));
        dropped.Remove();
    }

    /// <summary>Whether a stack sits under this object; captions and other decoration do not count.</summary>
    public static bool HoldsStack(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Owner.GetComponent<InventoryItem>() != null) return true;
        return false;
    }

    /// <summary>
    /// Copper for a stack: its selling price per item, whatever coin it was bought with, so no stack is
    /// ever taken for nothing. Saturates instead of wrapping round.
    /// </summary>
    public static int SaleValue(ItemSO item, int count)
    {
        long total = (long)Math.Max(0, item.SellingPrice) * Math.Max(0, count);
        return total > int.MaxValue ? int.MaxValue : (int)total;
    }
}

/// <summary>The bin: a stack dropped here is thrown away whole.</summary>
public sealed class Trash : Component, IDropHandler
{
    public void OnDrop(PointerEventData data)
    {
        if (DropBox.HoldsStack(Transform)) return;
        data.Dragged?.GetComponent<InventoryItem>()?.Remove();
    }
}
