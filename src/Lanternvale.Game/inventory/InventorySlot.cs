using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// One hotbar slot (or the consumable slot): a background that shows the selection and takes
/// dropped stacks. Its stack is its one child; an empty slot has none.
/// </summary>
public sealed class InventorySlot : Component, IDropHandler
{
    public UiImage? image;
    public Color selectedColor = Color.White;
    public Color notSelectedColor = Color.White;
    /// <summary>Inset of a stack placed in this slot, in canvas units.</summary>
    public float itemMargin = 2f;

    protected override void OnCreate()
    {
        image ??= GetComponent<UiImage>();
        if (image != null) image.Color = notSelectedColor;
    }

    public void Select()
    {
        if (image != null) image.Color = selectedColor;
    }

    public void Deselect()
    {
        if (image != null) image.Color = notSelectedColor;
    }

    /// <summary>The stack in this slot, or null when it is empty.</summary>
    public InventoryItem? Item =>
        Transform.ChildCount > 0 ? Transform.GetChild(0).Owner.GetComponent<InventoryItem>() : null;

    public void OnDrop(PointerEventData data)
    {
        var dropped = data.Dragged?.GetComponent<InventoryItem>();
        if (dropped == null) return;
        int children = Transform.ChildCount;
        if (children == 0)
        {
            dropped.parentAfterDrag = Transform;
            dropped.inventorySlot = this;
        }
        else if (children == 1)
        {
            // Swap: the stack here goes to the slot the dragged one came from. No merge.
            var other = Transform.GetChild(0).Owner.GetComponent<InventoryItem>();
            var from = dropped.inventorySlot;
            if (other == null || from == null) return;
            other.Transform.SetParent(from.Transform, keepWorldPosition: true);
            other.inventorySlot = from;
            from.Arrange(other);
            dropped.parentAfterDrag = Transform;
            dropped.inventorySlot = this;
        }
    }

    /// <summary>Fits a stack neatly inside this slot.</summary>
    public void Arrange(InventoryItem item) => item.GetComponent<UiRect>()?.Stretch(itemMargin);
}
