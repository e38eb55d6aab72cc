/*
 * Builds a running quest scene for tests on top of HotbarRig, which supplies the runtime, canvas,
 * wallet and quest holder. Build creates the hotbar rig with the quests, Assemble wires the
 * description panel, its button and one entry per quest, and two frames then run before the test
 * gets the rig. Tests drive it with Press, Click and PickUp, which end by running frames so that
 * the game has reacted when they return. Positions are given in window pixels, while rectangles
 * are placed in canvas units of two pixels, measured from the bottom left. Disposing the rig
 * disposes the hotbar rig.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Tests.Inventory;

namespace Lanternvale.Game.Tests.Trade;

/// <summary>
/// The hotbar rig with a wallet, the quest holder and database beside the hotbar, and a board of
/// entries (one per quest, down the left of the window) with its description panel and button.
/// </summary>
sealed class QuestRig : IDisposable
{
    public readonly HotbarRig Hotbar;
    public PlayerWallet Wallet = null!;
    public QuestHolder Holder = null!;
    public QuestManager Board = null!;
    public QuestDescription Panel = null!;
    public UiButton Button = null!;
    public readonly List<QuestSlot> Entries = new();
    /// <summary>
    /// One badge for each rank, indexed by the rank's numeric value: a quest of rank (Quest.Rank)3
    /// is expected to show Badges[3]. Entries and panel share these objects, so tests can compare
    /// sprites by reference.
    /// </summary>
    public readonly Sprite[] Badges = new Sprite[10];

    /// <summary>Where the panel's button is on the 1280x720 window.</summary>
    public static readonly Vector2 ButtonAt = new(800, 400);
    /// <summary>
    /// Centre of entry i, counted from the top of the window. It mirrors the rectangle placed in
    /// Assemble and must change with it: entry 0 spans canvas x 10 to 110 and lies 20 to 36 below
    /// the top, so its centre (60, 28) is window point (120, 56).
    /// </summary>
    public static Vector2 EntryAt(int i) => new(2 * (10 + 50), 2 * (20 + i * 20 + 8));

    QuestRig(HotbarRig hotbar) => Hotbar = hotbar;

    public Runtime Runtime => Hotbar.Runtime;

    public static Quest Make(string asset, string goal = "Herb", int target = 3, int coin = 250, int days = 2, Quest.Rank rank = Quest.Rank.G) => new()
    {
        AssetName = asset,
        Name = asset + " title",
        Description = asset + " text",
        goalQuest = goal,
        targetQuantity = target,
        Coin = coin,
        workingTime = days,
        rank = rank,
    };

    /// <summary>
    /// The quests go to the hotbar rig as well as to the board, so that a stored quest name can be
    /// matched to one of them. Building a second rig on the same dataFolder, after the first is
    /// disposed, plays a restart of the game.
    /// </summary>
    public static QuestRig Build(IReadOnlyList<Quest> quests, Action<PreferenceStore>? seed = null, string? dataFolder = null)
    {
        var rig = new QuestRig(HotbarRig.Build(new RigOptions { Seed = seed, DataFolder = dataFolder, Quests = quests.ToArray(), Wallet = true }));
        rig.Assemble(quests);
        rig.Frames(2);
        return rig;
    }

    void Assemble(IReadOnlyList<Quest> quests)
    {
        var r = Runtime;
        var canvas = Hotbar.CanvasTransform;
        Wallet = Hotbar.Wallet!;
        Holder = Hotbar.Holder;

        // Each badge gets its own sprite and texture, so a wrong assignment shows up as a
        // different object. The colour differs only in its lowest bits.
        for (int i = 0; i < Badges.Length; i++)
            Badges[i] = new Sprite("rank" + i, new Texture("rank" + i, 1, 1, new uint[] { 0xff000000u + (uint)i }), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16f);

        var panelObj = r.CreateObject("Description", canvas);
        panelObj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(300, 150), new Vector2(200, 100));
        Panel = panelObj.AddComponent<QuestDescription>();
        Panel.Name = Label(panelObj.Transform, "Name");
        Panel.Description = Label(panelObj.Transform, "Text");
        Panel.TargetQuantity = Label(panelObj.Transform, "Working Time");
        // A known text that lets a test see when the panel leaves this line untouched, as it does
        // for a working time of 0.
        Panel.TargetQuantity.Text = "authored";
        Panel.coin = Label(panelObj.Transform, "Reward");
        Panel.rankImage = Image(panelObj.Transform, "Rank");
        SetBadges(Panel);
        var buttonObj = r.CreateObject("Button", panelObj.Transform);
        // The position is relative to the panel at canvas (300, 150). ButtonAt (800, 400) is
        // canvas (400, 160) from the bottom left; taking off the panel's corner and half the
        // button's 40x20 size gives (80, 0).
        buttonObj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(ButtonAt.X / 2 - 300 - 20, 360 - ButtonAt.Y / 2 - 150 - 10), new Vector2(40, 20));
        buttonObj.AddComponent<UiImage>();
        Button = buttonObj.AddComponent<UiButton>();
        Button.Clicked += Panel.Accept;
        Panel.button = Button;
        Panel.textComplete = Label(buttonObj.Transform, "Caption");
        // Hidden only once everything is wired. The button is a child of the panel and hides with
        // it, so a click at ButtonAt needs an entry to have opened the panel first.
        panelObj.SetActive(false);

        var boardObj = r.CreateObject("Board", canvas);
        Board = boardObj.AddComponent<QuestManager>();
        Board.questDescription = Panel;
        for (int i = 0; i < quests.Count; i++)
        {
            var entryObj = r.CreateObject("Entry " + i, canvas);
            // Entries are 16 high at a pitch of 20, which leaves a gap of 4 units between
            // neighbours. EntryAt repeats this arithmetic.
            entryObj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(10, 360 - 20 - i * 20 - 16), new Vector2(100, 16));
            entryObj.AddComponent<UiImage>();
            var button = entryObj.AddComponent<UiButton>();
            var slot = entryObj.AddComponent<QuestSlot>();
            slot.quest = quests[i];
            slot.Name = Label(entryObj.Transform, "Name");
            slot.rankImage = Image(entryObj.Transform, "Rank");
            slot.rankG = Badges[0]; slot.rankF = Badges[1]; slot.rankE = Badges[2]; slot.rankD = Badges[3]; slot.rankC = Badges[4];
            slot.rankB = Badges[5]; slot.rankA = Badges[6]; slot.rankS = Badges[7]; slot.rankSS = Badges[8]; slot.rankSSS = Badges[9];
            button.Clicked += slot.ShowDescription;
            Entries.Add(slot);
        }
        // The board takes a copy of the list, so an entry added to Entries later would not reach
        // it.
        Board.questSlots = Entries.ToArray();
    }

    void SetBadges(QuestDescription d)
    {
        d.rankG = Badges[0]; d.rankF = Badges[1]; d.rankE = Badges[2]; d.rankD = Badges[3]; d.rankC = Badges[4];
        d.rankB = Badges[5]; d.rankA = Badges[6]; d.rankS = Badges[7]; d.rankSS = Badges[8]; d.rankSSS = Badges[9];
    }

    UiLabel Label(Transform parent, string name)
    {
        var o = Runtime.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        return o.AddComponent<UiLabel>();
    }

    UiImage Image(Transform parent, string name)
    {
        var o = Runtime.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        var image = o.AddComponent<UiImage>();
        // The badge must not catch the pointer, or it could take a click meant for the button of
        // the entry it belongs to.
        image.ReceivesPointer = false;
        return image;
    }

    public void Frames(int n = 1) => Hotbar.Frames(n);

    /// <summary>
    /// Move, press and release each get a frame of their own, so the game sees them as separate
    /// input states. A click therefore advances the game by three frames.
    /// </summary>
    public void Click(Vector2 at)
    {
        Hotbar.MouseTo(at);
        Frames();
        Hotbar.Host.Press("<Mouse>/leftButton");
        Frames();
        Hotbar.Host.Release("<Mouse>/leftButton");
        Frames();
    }

    /// <summary>Chooses an entry on the board and presses the panel's button, as a player does with the mouse.</summary>
    public void Press(int entry)
    {
        Click(EntryAt(entry));
        Click(ButtonAt);
    }

    /// <summary>
    /// All n items are added within one frame, and the single frame afterwards lets the quest
    /// holder react to the new contents.
    /// </summary>
    public void PickUp(ItemSO item, int n)
    {
        for (int i = 0; i < n; i++) Hotbar.Manager.AddItem(item);
        Frames();
    }

    public List<string> Toasts() => Hotbar.NotificationTexts();

    public void Dispose() => Hotbar.Dispose();
}
