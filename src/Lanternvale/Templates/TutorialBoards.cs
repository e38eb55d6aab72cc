/*
 * Holds the tutorial texts and builds the panel that shows one of them at a board. SetUp looks the
 * tutorial up by name, makes a canvas under the board, adds one group per page and passes the
 * groups to a TutorialManager, whose methods the two arrow buttons call. A TutorialBoard on the
 * board itself then receives the canvas as its panel.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Game.Story;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>The tutorials that boards in the levels show: pages of a title and a few lines each.</summary>
public static class TutorialBoards
{
    /// <summary>
    /// Title is shown with the page's number after it. Body may name controls in braces, because it
    /// also becomes the format of a BindingPrompt.
    /// </summary>
    public sealed record Page(string Title, string Body);

    /// <summary>Each tutorial by the name a level's legend gives its board.</summary>
    public static readonly IReadOnlyDictionary<string, Page[]> Tutorials = new Dictionary<string, Page[]>(StringComparer.Ordinal)
    {
        ["controls"] = new[]
        {
            new Page("Getting about",
                "{Controller/Move} run. {Controller/Jump} jumps, and jumps again in the air or off a wall. " +
                "{Controller/MoveVertical} climb a wall. {Controller/Ability1} slides under low logs. " +
                "{UI/Interact} grabs a crate: walk to push or pull it."),
            new Page("The hotbar",
                "Walk over what lies on the ground to pick it up. Keys 1 to 5, the wheel or the shoulder buttons choose a slot. " +
                "{Controller/Use} strikes with an empty slot or a weapon, but eats the food you have chosen: its name shows by the hotbar."),
            new Page("Moving things",
                "Drag a stack with the mouse or a finger onto another slot to move or swap it. " +
                "Put food in slot 6 and press {Inventory/Item 1} to eat it. Drop a stack on the bin to throw it away."),
        },
    };

    /// <summary>
    /// Joined with the tutorial's name to make the manager's playerPref, "tutorialcontrols" for
    /// "controls". Renaming a tutorial therefore changes its key too.
    /// </summary>
    public const string PrefPrefix = "tutorial";
    static readonly Vector2 PanelSize = new(300f, 96f);

    /// <summary>Puts the named tutorial on a board: its pages in a panel near the top of the screen, shown at the board.</summary>
    public static void SetUp(SceneObject board, string name)
    {
        var r = board.Runtime;
        if (!Tutorials.TryGetValue(name, out var pages))
        {
            // The lookup is case-sensitive, so "Controls" ends up here. The board then stays in
            // the level without a panel or a TutorialBoard, and loading goes on.
            r.Log.Warning($"No tutorial called '{name}' for {board.Name}.");
            return;
        }
        var canvas = MenuKit.Canvas(r, "Tutorial " + name, 15, board.Transform);
        // the panel and the HUD's bars above it, at a bigger interface size
        canvas.Room = PanelSize + new Vector2(10, 50);
        var frame = MenuKit.Panel(r, "Tutorial Panel", canvas.Transform, new Vector2(0f, 0f), PanelSize);
        // Moves the panel from the middle, where it was created, to 40 units below the top edge.
        frame.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), PanelSize);

        var tutorial = frame.Owner.AddComponent<TutorialManager>();
        tutorial.playerPref = PrefPrefix + name;
        var pageObjects = new SceneObject?[pages.Length];
        // The pages lie on top of each other in the same spot, so only one should be active at a
        // time.
        for (int i = 0; i < pages.Length; i++)
        {
            var page = MenuKit.Group(r, "Page " + (i + 1), frame.Transform, Vector2.Zero, PanelSize);
            // The second of three pages reads "The hotbar   (2 of 3)".
            MenuKit.Label(r, "Title", page.Transform, new Vector2(0f, 32f), new Vector2(280f, 16f),
                $"{pages[i].Title}   ({i + 1} of {pages.Length})", 12, color: MenuKit.Gold);
            var body = MenuKit.Label(r, "Body", page.Transform, new Vector2(0f, -2f), new Vector2(276f, 44f), pages[i].Body, 10,
                Lanternvale.Engine.UI.TextAlign.TopLeft);
            body.Wrap = true;
            body.Owner.AddComponent<Lanternvale.Game.Input.BindingPrompt>().format = pages[i].Body;
            pageObjects[i] = page;
        }
        tutorial.gameObjects = pageObjects;
        // The arrows belong to the frame, not to a page, so they stay when the page changes.
        MenuKit.Button(r, "<", frame.Transform, new Vector2(-126f, -36f), new Vector2(28f, 16f), tutorial.Preveus, 11);
        MenuKit.Button(r, ">", frame.Transform, new Vector2(126f, -36f), new Vector2(28f, 16f), tutorial.Next, 11);

        var at = board.AddComponent<TutorialBoard>();
        at.panel = canvas.Owner;
    }
}
