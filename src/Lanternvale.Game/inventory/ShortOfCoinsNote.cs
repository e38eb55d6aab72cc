using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// Beside the shop's Buy button: says why it is dark while the purse cannot pay for the item shown,
/// so a press on it is never met with nothing.
/// </summary>
public sealed class ShortOfCoinsNote : Component
{
    public const string Text = "Not enough coins";

    public itemDescription? description;
    public UiLabel? note;

    protected override void OnFrame()
    {
        if (note == null) return;
        var buy = description?.BoughtButton;
        bool short_ = description?.item != null && buy != null && !buy.Interactable;
        var want = short_ ? Text : "";
        if (!ReferenceEquals(note.Text, want) && note.Text != want) note.Text = want;
    }
}
