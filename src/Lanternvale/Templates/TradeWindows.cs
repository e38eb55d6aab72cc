/*
 * Builds two windows as trees of scene objects and wires their components to each other. BuildShop
 * and BuildBoard both begin with Frame, which makes the canvas, the panel, the Close button and
 * the hint, and then call DetailPanel for the pane on the right. They fill the left side with one
 * clickable entry per item or quest, whose click goes to the entry's own component, which shares
 * one description component with its neighbours. Both switch the pane off, and then the whole
 * canvas, before returning. The records they return give the caller the canvas to switch on and
 * the wired parts.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The windows of the village's trade: the shop (its entries, the description panel with the
/// price in its coin and the Buy button) and the quest board (ranked entries, the description
/// panel with working time and reward, Accept or Claim). Each is a canvas of its own, hidden
/// until its place in the world opens it.
/// </summary>
public static class TradeWindows
{
    /// <summary>
    /// BuyCaption and CloseCaption are passed to UiKit.Button twice, as the object's name and as
    /// the words on it, so rewording one also renames its object.
    /// </summary>
    public const string BuyCaption = "Buy";
    public const string CloseCaption = "Close";
    /// <summary>
    /// Each window has three hints, for keys, pad and touch. Frame writes the first on the label
    /// and gives the three together to BindingPrompt.On. Names in braces stand for controls; the
    /// rest is plain text.
    /// </summary>
    public const string ShopHint = "arrows choose   Enter buy   {UI/Interact} leave";
    public const string BoardHint = "arrows choose   Enter take   {UI/Interact} leave";
    public const string ShopPadHint = "{<Gamepad>/dpad} choose   {<Gamepad>/buttonSouth} buy   {UI/Interact} leave";
    public const string BoardPadHint = "D-pad choose   (A) take   {UI/Interact} leave";
    public const string ShopTouchHint = "tap to choose and buy   {UI/Interact} leaves";
    public const string BoardTouchHint = "tap to choose and take   {UI/Interact} leaves";
    public const string BoardTitle = "Quest Board";
    public const string ChooseShop = "Choose something to buy.";

    // solid: the village behind must not show through the words
    static readonly Color Well = Color.FromBytes(0x1d, 0x1b, 0x3a);
    /// <summary>
    /// Sizes the panel and also feeds canvas.Room in Frame. The description pane takes the right
    /// 204 units (196 and a margin of 8), which leaves the left 176 to the entries: the shop's four
    /// columns end at 168, the board's rows at 170.
    /// </summary>
    public static readonly Vector2 WindowSize = new(380, 230);
    /// <summary>The description pane: under the title row and Close, above the hint.</summary>
    public static readonly Vector2 DetailSize = new(196, 172);
    static readonly Color Heading = Color.FromBytes(0xf2, 0x9e, 0x4c);
    static readonly Color Faint = Color.FromBytes(0xa0, 0x8a, 0x96);
    /// <summary>
    /// Reaches the buttons through Style, so it colours Close, Accept and the board's entries; Buy
    /// and the shop's slots set their own colours afterwards.
    /// </summary>
    static readonly ColorStates Buttons = new(
        Normal: Color.FromBytes(0x3a, 0x2a, 0x50),
        Highlighted: Color.FromBytes(0x4a, 0x35, 0x60),
        Pressed: Color.FromBytes(0xe0, 0x8a, 0x2c),
        Selected: Color.FromBytes(0xb8, 0x5c, 0x28),
        Disabled: Color.FromBytes(0x2a, 0x26, 0x30, 0xc0));

    /// <summary>
    /// Normal is the orange that Buttons keeps for Selected, so a Buy button that can be pressed
    /// stands out even when it is not selected.
    /// </summary>
    static readonly ColorStates BuyColors = new(
        Normal: Color.FromBytes(0xb8, 0x5c, 0x28),
        Highlighted: Color.FromBytes(0xe0, 0x8a, 0x2c),
        Pressed: Color.FromBytes(0xff, 0xd3, 0x6e),
        Selected: Color.FromBytes(0xe0, 0x8a, 0x2c),
        Disabled: Color.FromBytes(0x26, 0x22, 0x2c, 0xb0));

    /// <summary>
    /// Canvas is the object to switch on and off, the same one the Close button deactivates. Style
    /// is passed along so that what is added to the window later matches its frame.
    /// </summary>
    public sealed record Window(SceneObject Canvas, UiKit.PanelParts Panel, UiButton Close, UiKitStyle Style);
    /// <summary>
    /// Entries run in the order of stock.items, one for each, and share the one Description.
    /// </summary>
    public sealed record Shop(Window Window, ItemShop[] Entries, itemDescription Description);
    /// <summary>
    /// Entries is the very array the Manager holds as questSlots, in the order of the quests passed
    /// in.
    /// </summary>
    public sealed record Board(Window Window, QuestManager Manager, QuestSlot[] Entries, QuestDescription Description);

    /// <summary>
    /// Takes the sprite, text colour and slot frame from the HUD's style but forces the panel's
    /// alpha to 1, since these windows must hide the world behind them. The result is a new object,
    /// so its smaller sizes and button colours leave the HUD's style as it was.
    /// </summary>
    static UiKitStyle Style(ContentLibrary content)
    {
        var hud = Hud.Style(content);
        return new UiKitStyle
        {
            PanelSprite = hud.PanelSprite,
            PanelColor = new Color(hud.PanelColor.R, hud.PanelColor.G, hud.PanelColor.B, 1f),
            TextColor = hud.TextColor,
            SlotFrame = hud.SlotFrame,
            ButtonColors = Buttons,
            TitleSize = 13f,
            TitleHeight = 16f,
            LabelSize = 10f,
            Padding = 8f,
        };
    }

    /// <summary>
    /// Makes what both windows have in common and leaves the canvas active, so the caller has to
    /// switch it off once its own parts are in. The Room asked for comes to 390 by 354 units: 230 +
    /// 2 × (8 + 36 × 1.5) = 354 in height.
    /// </summary>
    static Window Frame(Runtime r, ContentLibrary content, Transform parent, string name, string title, string hint, string padHint, string touchHint)
    {
        var style = Style(content);
        var canvasObject = r.CreateObject(name, parent);
        var canvas = MenuKit.AddCanvas(canvasObject, 15);
        // the window whole and clear of the HUD's purse (trading shows it) at a bigger interface size: the
        // purse at 150 % on both sides of the window's lifted middle; a 16:9 window has no room to grow it
        canvas.Room = WindowSize + new Vector2(10, 2 * (8 + 36 * 1.5f));
        // The panel sits 8 units above the middle. The 8 in the Room sum stands for this lift, so
        // the two must change together.
        var panel = UiKit.Panel(r, canvasObject.Transform, "Window", title, new Vector2(0.5f, 0.5f), new Vector2(0, 8), WindowSize, style);
        panel.Title.Color = Heading;
        // Close only deactivates the canvas object; the entries and their wiring stay in place for
        // the next opening.
        var close = UiKit.Button(r, panel.Rect.Transform, CloseCaption, CloseCaption, new Vector2(1, 1), new Vector2(-8, -6), new Vector2(44, 14), style,
            () => canvasObject.SetActive(false));
        close.Label.FontSize = 8;
        var hintObj = r.CreateObject("Hint", panel.Rect.Transform);
        hintObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(380, 10));
        UiKit.Label(hintObj, hint, 7, TextAlign.Center, style).Color = Faint;
        // Goes on the object that already carries the hint's label, with the same key text the
        // label starts with.
        Lanternvale.Game.Input.BindingPrompt.On(hintObj, hint, padHint, touchHint);
        return new Window(canvasObject, panel, close.Button, style);
    }

    /// <summary>
    /// The title is left empty because the caller hands its label to the description component.
    /// Dropping the panel sprite leaves the flat Well colour, which sets the pane off from the
    /// window around it.
    /// </summary>
    static UiKit.PanelParts DetailPanel(Runtime r, Transform parent, UiKitStyle style)
    {
        var detail = UiKit.Panel(r, parent, "Description", "", new Vector2(1, 0.5f), new Vector2(-8, -4), DetailSize, style);
        detail.Background.Sprite = null;
        detail.Background.Color = Well;
        detail.Title.Color = Color.FromBytes(0xff, 0xf3, 0xc4);
        return detail;
    }

    /// <summary>
    /// The label starts empty: the component it is handed to supplies the words.
    /// </summary>
    static UiLabel Text(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, TextAlign align, UiKitStyle style)
    {
        var o = r.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, at, size);
        return UiKit.Label(o, "", fontSize, align, style);
    }

    /// <summary>
    /// The picture takes no pointer input, so one lying on an entry does not catch the click meant
    /// for the button beneath. A null sprite is allowed for pictures that a component fills in
    /// later.
    /// </summary>
    static UiImage Picture(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Sprite? sprite)
    {
        var o = r.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, at, size);
        var image = UiKit.Image(o, sprite, Color.White, pointer: false);
        image.PreserveAspect = true;
        return image;
    }

    // ---- the shop ----------------------------------------------------------------------------

    public static Shop BuildShop(Runtime r, ContentLibrary content, Transform parent, ShopSO stock)
    {
        // The keeper's name serves as the window's title. The pane is built before the entries
        // because each entry needs the finished description component and its coin sprites.
        var w = Frame(r, content, parent, "Shop Window", stock.keeper, ShopHint, ShopPadHint, ShopTouchHint);
        var style = w.Style;
        var face = w.Panel.Rect.Transform;

        var detail = DetailPanel(r, face, style);
        // The component sits on the pane's own object, which is switched off below. Entries hold a
        // direct reference to it, so they can reach it while the pane is hidden.
        var description = detail.Rect.Owner.AddComponent<itemDescription>();
        var body = detail.Content.Transform;
        description.spriteImage = Picture(r, body, "Picture", UiKit.TopLeft, new Vector2(4, -4), new Vector2(32, 32), null);
        description.spriteImage.Enabled = false;
        description.Title = detail.Title;
        description.Title.Text = ChooseShop;
        description.Title.FontSize = 10;
        description.Description = Text(r, body, "Text", UiKit.TopLeft, new Vector2(42, -4), new Vector2(140, 60), 8, TextAlign.TopLeft, style);
        description.Description.Wrap = true;
        description.priceCoin = Picture(r, body, "Price Coin", new Vector2(0, 0), new Vector2(6, 30), new Vector2(10, 10), null);
        // The order is copper, silver, gold, as in WalletHud.CoinFrames. The entries index this
        // array by the number of item.payment, so a payment of 1 shows the silver coin; reordering
        // either side would put the wrong coin beside a price.
        description.coinSprites = new Sprite?[]
        {
            content.Sprite("hud", WalletHud.CoinFrames[0]), content.Sprite("hud", WalletHud.CoinFrames[1]), content.Sprite("hud", WalletHud.CoinFrames[2]),
        };
        description.Price = Text(r, body, "Price", new Vector2(0, 0), new Vector2(38, 30), new Vector2(60, 14), 10, TextAlign.Left, style);
        var buy = UiKit.Button(r, body, BuyCaption, BuyCaption, new Vector2(1, 0), new Vector2(-34, 30), new Vector2(60, 18), style);
        // Lit while the purse can pay, plainly dark while it cannot.
        buy.Button.Colors = BuyColors;
        description.BoughtButton = buy.Button;
        // One Buy button serves all the entries: it calls the shared description, not any
        // particular entry.
        buy.Button.Clicked += description.AddItem;
        var shortNote = Text(r, body, "Short Of Coins", new Vector2(1, 0), new Vector2(-50, 14), new Vector2(100, 10), 7, TextAlign.Right, style);
        shortNote.Color = Color.FromBytes(0xff, 0x8a, 0x80);
        var note = shortNote.Owner.AddComponent<ShortOfCoinsNote>();
        note.description = description;
        note.note = shortNote;
        // Hidden at first, since nothing has been chosen yet.
        detail.Rect.Owner.SetActive(false);

        var entries = new ItemShop[stock.items.Count];
        const float size = 34, gap = 6;
        for (int i = 0; i < entries.Length; i++)
        {
            // Fills rows of four, 40 units apart both ways. Entry index 5 gives column 1, row 1,
            // so it sits at (54, -74). Four rows end 188 units down, clear of the hint that begins
            // at 214; a fifth would run into it, so the layout holds 16 entries.
            int col = i % 4, row = i / 4;
            var slot = UiKit.Slot(r, face, "Entry " + (i + 1), UiKit.TopLeft, new Vector2(14 + col * (size + gap), -34 - row * (size + gap)), size, style);
            slot.Background.Color = Hotbar.NotSelectedColor;
            // the picture at its art's size in the upper part, the price in its coin along the bottom
            slot.Picture.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(16, 16));
            var button = slot.Rect.Owner.AddComponent<UiButton>();
            // Uses the hotbar's colours instead of the window's, with one colour for pressed and
            // selected, and the normal one for disabled.
            button.Colors = new ColorStates(Hotbar.NotSelectedColor, Color.FromBytes(0x8c, 0x88, 0xb4), Hotbar.SelectedColor,
                Hotbar.SelectedColor, Hotbar.NotSelectedColor);
            button.TargetGraphic = slot.Background;
            var entry = slot.Rect.Owner.AddComponent<ItemShop>();
            entry.item = stock.items[i];
            entry.image = slot.Picture;
            entry.itemDescription = description;
            // The handler is bound to this entry's own component, whose item, picture and
            // description are set just before, so a click finds it complete.
            button.Clicked += entry.InitializedItem;
            // The price under the picture, in its coin.
            var item = stock.items[i]!;
            // The slot's count label is reused for the price, written the same way whatever the
            // system's language. A null item in the stock would throw here, so the list must have
            // no gaps.
            slot.Count.Text = item.PurchasePrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slot.Count.FontSize = 7;
            // The payment's number must lie within 0 to 2, the bounds of the coin array; any other
            // value throws while the window is being built.
            Picture(r, slot.Rect.Transform, "Coin", new Vector2(0, 0), new Vector2(6, 6), new Vector2(6, 6), description.coinSprites[(int)item.payment]);
            entries[i] = entry;
        }
        w.Canvas.SetActive(false);
        return new Shop(w, entries, description);
    }

    // ---- the quest board ---------------------------------------------------------------------

    public static readonly string[] RankFrames = { "rank_G", "rank_F", "rank_E", "rank_D", "rank_C", "rank_B", "rank_A", "rank_S", "rank_SS", "rank_SSS" };

    /// <summary>
    /// Builds the pane, then the manager, then one row per quest in the order given. An empty list
    /// yields a board with no rows.
    /// </summary>
    public static Board BuildBoard(Runtime r, ContentLibrary content, Transform parent, IReadOnlyList<Quest> quests)
    {
        var w = Frame(r, content, parent, "Quest Board Window", BoardTitle, BoardHint, BoardPadHint, BoardTouchHint);
        var style = w.Style;
        var face = w.Panel.Rect.Transform;
        // Holds the badges in RankFrames order, G at 0 up to SSS at 9. SetBadges and the loop
        // below pick them by fixed index, so the ten names must keep their number and order.
        var badges = new Sprite[RankFrames.Length];
        for (int i = 0; i < badges.Length; i++) badges[i] = content.Sprite("hud", RankFrames[i]);

        var detail = DetailPanel(r, face, style);
        var description = detail.Rect.Owner.AddComponent<QuestDescription>();
        var body = detail.Content.Transform;
        description.Name = detail.Title;
        description.Name.FontSize = 10;
        description.rankImage = Picture(r, body, "Rank", UiKit.TopLeft, new Vector2(2, -2), new Vector2(30, 16), null);
        description.Description = Text(r, body, "Text", UiKit.TopLeft, new Vector2(2, -22), new Vector2(180, 32), 8, TextAlign.TopLeft, style);
        description.Description.Wrap = true;
        description.TargetQuantity = Text(r, body, "Working Time", UiKit.TopLeft, new Vector2(-2, -84), new Vector2(180, 12), 8, TextAlign.Left, style);
        description.TargetQuantity.Color = Faint;
        Picture(r, body, "Reward Coin", UiKit.TopLeft, new Vector2(2, -101), new Vector2(8, 8), content.Sprite("hud", WalletHud.CoinFrames[0]));
        description.coin = Text(r, body, "Reward", UiKit.TopLeft, new Vector2(14, -98), new Vector2(160, 12), 8, TextAlign.Left, style);
        var take = UiKit.Button(r, body, "Accept", QuestDescription.AcceptCaption, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(80, 18), style);
        description.button = take.Button;
        // The component gets the button's label as well as the button, so it can change the
        // caption when pressing it means something else.
        description.textComplete = take.Label;
        take.Button.Clicked += description.Accept;
        ReplaceNote(r, body, description, style);
        SetBadges(description, badges);
        detail.Rect.Owner.SetActive(false);

        var managerObj = r.CreateObject("Board", face);
        managerObj.AddComponent<UiRect>().Stretch();
        // The manager is linked to the shared description here and gets its slots only after the
        // loop, when the array is full.
        var manager = managerObj.AddComponent<QuestManager>();
        manager.questDescription = description;
        var entries = new QuestSlot[quests.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            // Rows are 15 high and 17 apart, so entry index 3 starts 81 units down. Ten rows end
            // at 198, above the hint at 214; an eleventh would reach 215.
            var button = UiKit.Button(r, face, "Entry " + (i + 1), "", UiKit.TopLeft, new Vector2(10, -30 - i * 17f), new Vector2(160, 15), style);
            button.Label.Alignment = TextAlign.Left;
            button.Label.FontSize = 8;
            button.Label.GetComponent<UiRect>()!.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(104, 13));
            var slot = button.Rect.Owner.AddComponent<QuestSlot>();
            slot.quest = quests[i];
            slot.Name = button.Label;
            slot.rankImage = Picture(r, button.Rect.Transform, "Rank", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(26, 13), null);
            slot.rankG = badges[0]; slot.rankF = badges[1]; slot.rankE = badges[2]; slot.rankD = badges[3]; slot.rankC = badges[4];
            slot.rankB = badges[5]; slot.rankA = badges[6]; slot.rankS = badges[7]; slot.rankSS = badges[8]; slot.rankSSS = badges[9];
            button.Button.Clicked += slot.ShowDescription;
            HeldMark(r, button.Rect.Transform, slot, style);
            entries[i] = slot;
        }
        manager.questSlots = entries;
        w.Canvas.SetActive(false);
        return new Board(w, manager, entries, description);
    }

    /// <summary>"held" (or "ready") at an entry's right end while the player holds its quest.</summary>
    static void HeldMark(Runtime r, Transform entry, QuestSlot slot, UiKitStyle style)
    {
        // The label starts blank; QuestSlotMark gets both the slot to read and the label to write.
        var label = Text(r, entry, "Held Mark", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(30, 12), 7, TextAlign.Right, style);
        label.Color = Heading;
        var mark = label.Owner.AddComponent<QuestSlotMark>();
        mark.slot = slot;
        mark.mark = label;
    }

    /// <summary>Under the quest's text: what the button does about the held quest (replaces it, or hands it in).</summary>
    static void ReplaceNote(Runtime r, Transform body, QuestDescription description, UiKitStyle style)
    {
        // Fits between the quest's text, which ends 54 units down, and the working time at 84: it
        // spans 56 to 80, so a longer note needs those moved too.
        var label = Text(r, body, "Held Quest Note", UiKit.TopLeft, new Vector2(2, -56), new Vector2(180, 24), 7, TextAlign.TopLeft, style);
        label.Wrap = true;
        label.Color = Color.FromBytes(0xff, 0xd3, 0x6e);
        var note = label.Owner.AddComponent<QuestReplaceNote>();
        note.panel = description;
        note.note = label;
    }

    /// <summary>
    /// Hands the pane the same badges the rows use. The array must hold at least ten, in RankFrames
    /// order.
    /// </summary>
    static void SetBadges(QuestDescription d, Sprite[] b)
    {
        d.rankG = b[0]; d.rankF = b[1]; d.rankE = b[2]; d.rankD = b[3]; d.rankC = b[4];
        d.rankB = b[5]; d.rankA = b[6]; d.rankS = b[7]; d.rankSS = b[8]; d.rankSSS = b[9];
    }
}
