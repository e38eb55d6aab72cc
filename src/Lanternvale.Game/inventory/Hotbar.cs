using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Inventory;

/// <summary>The pictures the hotbar is drawn with: the content's frames for a slot, the bin, a pile and the panels.</summary>
public sealed class HotbarLook
{
    public required Sprite Slot { get; init; }
    /// <summary>The selected-item picture of an empty slot, and a stack's picture before it has one.</summary>
    public required Sprite Empty { get; init; }
    public required Sprite Bin { get; init; }
    public required Sprite StackBorder { get; init; }
    public required Sprite Panel { get; init; }
}

/// <summary>
/// The hotbar along the bottom of the player's interface: the selected item's picture, five slots
/// with their keys, the consumable slot (key 6), the bin, the trader's drop slot above (shown near
/// a trader) and the column of item notifications at the top right, wired to the inventory, its item
/// database and consumption and the held quest. The shell builds it into the player's interface and
/// the tests build the same one on their own canvas.
/// </summary>
public static class Hotbar
{
    /// <summary>Canvas units: a slot at its art's own size, the gap between slots, the panel's padding, the key tab.</summary>
    public const float SlotSize = 24, SlotGap = 2, Pad = 3, KeyTab = 7;
    /// <summary>The hotbar panel's height and its lift off the picture's bottom edge.</summary>
    public const float Height = SlotSize + 2 * Pad, Lift = 2;
    /// <summary>The hotbar panel's width: the selected item, five slots, the consumable slot and the bin.</summary>
    public const float Width = Pad + SlotSize + 6 + (5 * SlotSize + 4 * SlotGap) + 6 + SlotSize + 4 + SlotSize + Pad;
    /// <summary>The Sell slot's panel beside the hotbar's right end, and the item-in-hand line beside its left end.</summary>
    public const float SellWidth = Pad + 34 + SlotSize + Pad, SellGap = 3, InHandWidth = 120, InHandGap = 4;
    /// <summary>How far the hotbar's row (with the in-hand line and the Sell slot) reaches left and right of the picture's middle, and its top.</summary>
    public const float RowLeft = Width / 2 + InHandGap + InHandWidth, RowRight = Width / 2 + SellGap + SellWidth, RowTop = Lift + Height;
    /// <summary>Canvas units the row keeps from the picture's sides.</summary>
    public const float RowEdge = 2;

    /// <summary>
    /// Whether a canvas this narrow has no room for the in-hand line and the Sell slot beside the hotbar:
    /// they then sit on top of it, over its two ends.
    /// </summary>
    public static bool Stacked(float canvasWidth) => canvasWidth < 2 * (RowLeft + RowEdge);

    /// <summary>The top of everything the hotbar's row puts along the bottom, in a canvas this wide.</summary>
    public static float RowTopAt(float canvasWidth) => Stacked(canvasWidth) ? RowTop + SellGap + Height : RowTop;

    /// <summary>How far the row reaches left and right of the picture's middle on the hotbar's own height, in a canvas this wide.</summary>
    public static (float Left, float Right) RowReach(float canvasWidth) => Stacked(canvasWidth) ? (Width / 2, Width / 2) : (RowLeft, RowRight);

    /// <summary>A toast's width: the column stays right of a centred trade window.</summary>
    public const float ToastWidth = 120;
    public static readonly Color SelectedColor = Color.FromBytes(0xff, 0xd3, 0x6e);
    public static readonly Color NotSelectedColor = Color.FromBytes(0x6c, 0x68, 0x94);
    public static readonly Color SpecialSlotColor = Color.FromBytes(0x46, 0x8a, 0x4e);
    public static readonly Color BorderColor = Color.FromBytes(0xc9, 0xb8, 0xd8);
    public static readonly Color HandColor = Color.FromBytes(0x4d, 0x48, 0x70);
    public static readonly Color TraderColor = Color.FromBytes(0xf2, 0x9e, 0x4c);
    public static readonly Color PanelColor = Color.FromBytes(0x1b, 0x14, 0x24, 0xd8);
    public static readonly Color TextColor = Color.FromBytes(0xf4, 0xef, 0xe6);

    static readonly UiKitStyle Style = new() { TextColor = TextColor };

    /// <summary>The most items one slot takes; a quest asks for no more than one slot can hand in.</summary>
    public const int StackLimit = InventoryManager.DefaultMaxStackedItem;

    public sealed record Parts(InventoryManager Manager, InventorySlot[] Slots, InventorySlot Consumable, Trash Bin, DropBox TraderSlot,
        Transform Notifications, QuestHolder Holder)
    {
        /// <summary>The selected item's name and what the use press does with it, over the hotbar's left end.</summary>
        public InHandPrompt InHand { get; init; } = null!;
    }

    /// <summary>Builds the hotbar into the player's interface canvas, knowing every item and quest a save may name.</summary>
    public static Parts Build(Runtime r, SceneObject canvas, SceneObject player, HotbarLook look, List<ItemSO> items, Quest?[] quests,
        PlayerWallet? wallet = null)
    {
        if (canvas.GetComponent<CanvasPlayer>() == null) canvas.AddComponent<CanvasPlayer>();

        float handSize = SlotSize;
        const float width = Width;

        var bar = r.CreateObject("Hotbar", canvas.Transform);
        bar.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, Lift), new Vector2(width, Height));
        bar.AddComponent<ViewCover>();
        Panel(bar, look, PanelColor);

        float x = Pad;
        var handFrame = Box(r, bar.Transform, "Selected Item Frame", x, Pad, handSize, handSize);
        var handFrameImage = Image(handFrame, look.Slot, SelectedColor, pointer: false);
        var hand = r.CreateObject("Selected Item", handFrame.Transform);
        hand.AddComponent<UiRect>().Stretch(4);
        var handImage = Image(hand, look.Empty, Color.White, pointer: false);
        handImage.PreserveAspect = true;
        handFrameImage.Color = HandColor;
        x += handSize + 6;

        var slots = new InventorySlot[5];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = Slot(r, look, bar.Transform, "Slot " + (i + 1), x, Pad, SelectedColor, NotSelectedColor);
            x += SlotSize + SlotGap;
        }
        x += 6 - SlotGap;
        var consumable = Slot(r, look, bar.Transform, "Consumable Slot", x, Pad, SpecialSlotColor, SpecialSlotColor);
        float consumableX = x;
        x += SlotSize + 4;

        var binObj = Box(r, bar.Transform, "Bin", x, Pad, SlotSize, SlotSize);
        Image(binObj, look.Slot, NotSelectedColor, pointer: true);
        var bin = binObj.AddComponent<Trash>();
        var binIcon = r.CreateObject("Bin Icon", bar.Transform);
        binIcon.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(x + 4, Pad + 4), new Vector2(SlotSize - 8, SlotSize - 8));
        Image(binIcon, look.Bin, Color.White, pointer: false).PreserveAspect = true;

        // Key tabs on the slots' top-left corners; siblings, so a slot's only child is its stack.
        float kx = Pad + handSize + 6;
        for (int i = 0; i < slots.Length; i++, kx += SlotSize + SlotGap)
            KeyHint(r, bar.Transform, look, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "{Inventory/Slot " + (i + 1) + "}", "", kx, Pad);
        KeyHint(r, bar.Transform, look, "6", "{Inventory/Item 1}", "{Inventory/Item 1}", consumableX, Pad);

        // The trader's drop slot, beside the hotbar's right end on the same row; only shown near a trader.
        // The whole small panel takes the drop; its caption says what a dragged stack would fetch.
        const float sellWidth = SellWidth;
        var traderObj = r.CreateObject("Trader Slot", canvas.Transform);
        traderObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(width / 2 + SellGap + sellWidth / 2, Lift), new Vector2(sellWidth, Height));
        traderObj.AddComponent<ViewCover>();
        var traderRect = traderObj.GetComponent<UiRect>()!;
        traderObj.AddComponent<CanvasFit>().Fit = size => traderRect.AnchoredPosition = Stacked(size.X)
            ? new Vector2(width / 2 - sellWidth / 2, RowTop + SellGap)
            : new Vector2(width / 2 + SellGap + sellWidth / 2, Lift);
        Image(traderObj, look.Panel, PanelColor, pointer: true);
        var trader = traderObj.AddComponent<DropBox>();
        var well = Box(r, traderObj.Transform, "Sell Well", sellWidth - Pad - SlotSize, Pad, SlotSize, SlotSize);
        Image(well, look.Slot, TraderColor, pointer: false);
        var sell = r.CreateObject("Sell Label", traderObj.Transform);
        sell.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(Pad, Pad), new Vector2(34, SlotSize));
        var sellLabel = Label(sell, SalePreview.Idle, 8, TextAlign.Center);
        sellLabel.Wrap = true;
        traderObj.AddComponent<SalePreview>().label = sellLabel;
        traderObj.SetActive(false);

        var column = r.CreateObject("Notifications", canvas.Transform);
        // under the settings button, right of where the trade windows reach
        column.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(-4f, -24f), new Vector2(ToastWidth, 20f));
        column.AddComponent<NotificationColumn>().spacing = 22f;

        var manager = bar.AddComponent<InventoryManager>();
        manager.maxStackedItem = StackLimit;
        var database = bar.AddComponent<ItemDatabase>();
        var consumption = bar.AddComponent<ItemConsumsion>();
        database.items = items;
        consumption.PlayerHealth = player.GetComponent<PlayerHealth>();
        manager.overrideController = player.GetComponent<OverrideController>();
        manager.SlotItemConsumsion = consumable;
        manager.inventorySlots = slots;
        manager.inventoryItemPrefab = ItemView(look);
        manager.image = handImage;
        manager.spriteTransparant = look.Empty;
        manager.traderSlot = trader;
        manager.indicatorComplete = Toast(look);
        manager.prefabPosition = column.Transform;

        // The held quest rides with the hotbar it counts; its toasts join the item toasts.
        var questBase = bar.AddComponent<QuestDatabase>();
        questBase.quests = quests;
        var holder = bar.AddComponent<QuestHolder>();
        holder.inventory = manager;
        holder.wallet = wallet;
        holder.questDatabase = questBase;
        holder.indicatorComplete = manager.indicatorComplete;
        holder.prefabPosition = column.Transform;
        return new Parts(manager, slots, consumable, bin, trader, column.Transform, holder) { InHand = InHandName(r, canvas, manager, width, Height) };
    }

    /// <summary>The selected slot's item, named beside the hotbar's left end on its row (Use eats food: it must not surprise).</summary>
    static InHandPrompt InHandName(Runtime r, SceneObject canvas, InventoryManager manager, float barWidth, float barHeight)
    {
        var o = r.CreateObject("In Hand", canvas.Transform);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(-barWidth / 2 - InHandGap - InHandWidth / 2, Lift + (barHeight - 12f) / 2f), new Vector2(InHandWidth, 12f));
        o.AddComponent<ViewCover>();
        var label = Label(o, "", 8, TextAlign.Right);
        label.Color = SelectedColor;
        var rect = o.GetComponent<UiRect>()!;
        o.AddComponent<CanvasFit>().Fit = size =>
        {
            bool stacked = Stacked(size.X);
            rect.AnchoredPosition = stacked
                ? new Vector2(-barWidth / 2 + InHandWidth / 2, RowTop + SellGap)
                : new Vector2(-barWidth / 2 - InHandGap - InHandWidth / 2, Lift + (barHeight - 12f) / 2f);
            label.Alignment = stacked ? TextAlign.Left : TextAlign.Right;
        };
        var inHand = o.AddComponent<InHandPrompt>();
        inHand.inventory = manager;
        inHand.prompt = BindingPrompt.On(o, inHand.bareHands);
        return inHand;
    }

    static InventorySlot Slot(Runtime r, HotbarLook look, Transform parent, string name, float x, float y, Color selected, Color notSelected)
    {
        var obj = Box(r, parent, name, x, y, SlotSize, SlotSize);
        var image = Image(obj, look.Slot, notSelected, pointer: true);
        var slot = obj.AddComponent<InventorySlot>();
        slot.image = image;
        slot.selectedColor = selected;
        slot.notSelectedColor = notSelected;
        slot.itemMargin = 4f;
        return slot;
    }

    // the slot's key as bound, on a tab in its corner; a pad or touch player chooses slots another way and sees none
    static void KeyHint(Runtime r, Transform parent, HotbarLook look, string name, string key, string padKey, float x, float y)
    {
        var o = r.CreateObject("Key " + name, parent);
        o.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(x, y + SlotSize - KeyTab), new Vector2(KeyTab, KeyTab));
        var tab = UiKit.Image(o, look.Panel, PanelColor, pointer: false);
        var label = Label(o, name, 7, TextAlign.Center);
        BindingPrompt.On(o, key, padKey, touchFormat: "");
        var blank = o.AddComponent<BlankHides>();
        blank.label = label;
        blank.backing = tab;
    }

    /// <summary>One stack's view: picture, frame for a pile, count and durability bar.</summary>
    static Template ItemView(HotbarLook look) => new("Inventory Item", r =>
    {
        var root = r.CreateObject("Inventory Item");
        root.AddComponent<UiRect>().Stretch(3);
        var picture = Image(root, look.Empty, Color.White, pointer: true);
        picture.PreserveAspect = true;
        var view = root.AddComponent<InventoryItem>();
        view.image = picture;

        var border = r.CreateObject("Border", root.Transform);
        border.AddComponent<UiRect>().Stretch(-2);
        // A pile's frame in the panel's lilac, so it never reads as the gold selection.
        view.border = Image(border, look.StackBorder, BorderColor, pointer: false);

        // The count on a dark tab at the bottom right, drawn before its text on the same object.
        var count = r.CreateObject("Count", root.Transform);
        count.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(3f, -3f), new Vector2(13f, 10f));
        Panel(count, look, PanelColor);
        view.countText = Label(count, "1", 9, TextAlign.Center);

        var barObj = r.CreateObject("Durability", root.Transform);
        barObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, -2f), new Vector2(18f, 3f));
        var back = barObj.AddComponent<UiImage>();
        back.Color = Color.FromBytes(0x14, 0x0f, 0x1f);
        back.ReceivesPointer = false;
        var slider = barObj.AddComponent<UiSlider>();
        slider.Interactable = false;
        slider.Navigation = NavigationMode.None;
        slider.Colors = new ColorStates(Color.White, Color.White, Color.White, Color.White, Color.White);
        var fill = r.CreateObject("Fill", barObj.Transform).AddComponent<UiRect>().Stretch(0.5f);
        var fillImage = fill.Owner.AddComponent<UiImage>();
        fillImage.Color = Color.FromBytes(0x78, 0xb3, 0x5a);
        fillImage.ReceivesPointer = false;
        slider.FillRect = fill;
        view.DurabilitySlider = slider;
        return root;
    });

    /// <summary>The toast for an item that arrived: its picture and its name.</summary>
    static Template Toast(HotbarLook look) => new("Item Notification", r =>
    {
        var root = r.CreateObject("Item Notification");
        root.AddComponent<UiRect>().Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(ToastWidth, 20f));
        Panel(root, look, PanelColor);
        var toast = root.AddComponent<NotificationUI>();

        var icon = r.CreateObject("Picture", root.Transform);
        icon.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(3f, 0f), new Vector2(16f, 16f));
        toast.image = Image(icon, look.Empty, Color.White, pointer: false);
        toast.image.PreserveAspect = true;

        var text = r.CreateObject("Text", root.Transform);
        text.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(23f, 0f), new Vector2(ToastWidth - 26f, 19f));
        toast.textMeshPro = Label(text, "", 9, TextAlign.Left);
        // a quest's long title and " Complete" take a second line inside the toast
        toast.textMeshPro.Wrap = true;
        return root;
    });

    static SceneObject Box(Runtime r, Transform parent, string name, float x, float y, float w, float h)
    {
        var o = r.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    static void Panel(SceneObject o, HotbarLook look, Color color) => UiKit.Image(o, look.Panel, color, pointer: false);

    static UiImage Image(SceneObject o, Sprite sprite, Color color, bool pointer) => UiKit.Image(o, sprite, color, pointer);

    static UiLabel Label(SceneObject o, string text, float size, TextAlign align) => UiKit.Label(o, text, size, align, Style);
}
