using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// The trader slot's caption: "Sell" while nothing is carried, and while a stack is dragged what the
/// trader would pay for it, so the price is known before the stack is let go.
/// </summary>
public sealed class SalePreview : Component
{
    public const string Idle = "Sell";

    public UiLabel? label;

    InventoryItem? _shownFor;
    int _shownValue = -1;

    /// <summary>The caption for a stack worth this much copper.</summary>
    public static string Offer(int copper) => "Sells for\n" + copper.ToString(CultureInfo.InvariantCulture) + "c";

    protected override void OnFrame()
    {
        if (label == null) return;
        var dragged = Runtime.UI.Dragged?.GetComponent<InventoryItem>();
        if (dragged?.item == null)
        {
            if (_shownFor == null && _shownValue == -1) return;
            _shownFor = null;
            _shownValue = -1;
            label.Text = Idle;
            return;
        }
        int value = DropBox.SaleValue(dragged.item, dragged.Count);
        if (dragged == _shownFor && value == _shownValue) return;
        _shownFor = dragged;
        _shownValue = value;
        label.Text = Offer(value);
    }
}
