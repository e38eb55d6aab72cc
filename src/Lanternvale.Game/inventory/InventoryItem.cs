using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Game.Inventory;

/// <summary>
/// The view of one hotbar stack: picture, count, durability bar, and the stack's data. It lives as
/// the child of its slot and is dragged by mouse or finger to another slot, the trader or the bin.
/// </summary>
public sealed class InventoryItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiImage? image;
    public UiImage? border;
    public UiLabel? countText;
    public UiSlider? DurabilitySlider;
    public ItemSO? item;
    public int Count = 1;
    public Transform? parentAfterDrag;
    public InventorySlot? inventorySlot;
    public int durability;
    public PlayerInputController player = null!;
    public CanvasPlayer? canvas;

    int _shownCount = int.MinValue;

    /// <summary>True once the stack has left the game (eaten up, worn out, sold, binned).</summary>
    public bool Removed { get; private set; }

    /// <summary>
    /// Takes the stack out of its slot at once and destroys its view at the end of the frame, so
    /// the slot counts as empty for anything else that happens in this frame.
    /// </summary>
    public void Remove()
    {
        if (Removed) return;
        Removed = true;
        Transform.SetParent(null, keepWorldPosition: false);
        Owner.SetActive(false);
        Runtime.Destroy(Owner);
    }

    protected override void OnCreate()
    {
        player = new PlayerInputController(Runtime.Input);
        canvas = Runtime.Find<CanvasPlayer>();
        FindInventorySlot();
    }

    protected override void OnEnable() => player.UI.TouchScreen.Enable();

    protected override void OnDisable() => player.UI.TouchScreen.Disable();

    protected override void OnDestroy() => player.Dispose();

    public void InitializedItem(ItemSO newItem)
    {
        item = newItem;
        if (image != null) image.Sprite = newItem.sprite;
        durability = newItem.Durability;
        setMaxValue(newItem.Durability);
        setCurrentValue(durability);
        RefreshCount();
    }

    public void RefreshCount()
    {
        // The text is rebuilt only when the count changes.
        if (countText != null && Count != _shownCount)
        {
            countText.Text = Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownCount = Count;
        }
        bool several = Count > 1;
        if (countText != null) countText.Owner.SetActive(several);
        if (border != null) border.Owner.SetActive(several);
        if (DurabilitySlider != null) DurabilitySlider.Owner.SetActive(item != null && !item.stackable);
    }

    public void setMaxValue(int MaxValue)
    {
        if (DurabilitySlider != null) DurabilitySlider.Max = MaxValue;
    }

    public void setCurrentValue(int currentValue)
    {
        if (DurabilitySlider != null) DurabilitySlider.Value = currentValue;
    }

    public void FindInventorySlot() => inventorySlot = Transform.Parent?.Owner.GetComponent<InventorySlot>();

    public void OnBeginDrag(PointerEventData data)
    {
        if (image != null) image.ReceivesPointer = false;
        parentAfterDrag = Transform.Parent;
        // On the canvas, last of its children, so it is drawn above the hotbar.
        var onto = canvas.Exists() ? canvas!.Transform : Owner.GetComponentInParent<Canvas>()?.Transform;
        if (onto != null) Transform.SetParent(onto, keepWorldPosition: true);
    }

    public void OnDrag(PointerEventData data)
    {
        // The pointer is in window pixels, y down; the canvas's world space is y up from the bottom.
        var pointer = player.UI.TouchScreen.ReadValue<Vector2>();
        Transform.Position = new Vector3(Runtime.UI.ToCanvasSpace(pointer), 0f);
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (image != null) image.ReceivesPointer = true;
        if (Removed || !Owner.Exists()) return;
        Transform.SetParent(parentAfterDrag, keepWorldPosition: true);
        var slot = parentAfterDrag?.Owner.GetComponent<InventorySlot>();
        if (slot != null)
        {
            inventorySlot = slot;
            slot.Arrange(this);
        }
    }
}
