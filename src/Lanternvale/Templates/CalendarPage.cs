/*
 * Builds a month page once, hidden, and then opens or closes it through a single toggle. Build
 * lays out the panel and hands its cells, in day order, to the manager component; Toggle later
 * indexes that same array with the clock's day. Whether the page is open is read from the root
 * object's active flag, so no second flag can disagree with it. The cell picked on opening is
 * remembered so that closing can deselect it.
 */
using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.World;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The calendar page the wall calendar opens: a header and thirty day cells, each named by its number;
/// the cell of the clock's day in the month is highlighted while the page shows.
/// </summary>
public sealed class CalendarPage
{
    public const int Days = 30, Columns = 7;
    static readonly Vector2 PanelSize = new(236f, 170f);
    static readonly Vector2 CellSize = new(28f, 20f);
    static readonly Color Highlight = Color.FromBytes(0xf2, 0xa5, 0x41, 0xa0);

    public CalenderManager Manager { get; private init; } = null!;
    public SceneObject Root { get; private init; } = null!;
    DateCalender? _selected;

    public bool IsOpen => Root.ActiveSelf;

    public static CalendarPage Build(Runtime r, Transform parent, string month)
    {
        var canvas = MenuKit.Canvas(r, "Calendar Page", 16, parent);
        canvas.Room = PanelSize + new Vector2(10, 10);
        var panel = MenuKit.Panel(r, "Calendar", canvas.Transform, Vector2.Zero, PanelSize);
        var manager = panel.Owner.AddComponent<CalenderManager>();
        manager.MountName = month;
        manager.MountAndYearsTxt = MenuKit.Label(r, "Month And Year", panel.Owner.Transform, new Vector2(0f, 68f), new Vector2(220f, 18f), "", 13,
            color: MenuKit.Gold);
        var cells = new DateCalender[Days];
        for (int i = 0; i < Days; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Cells step 30 across and 24 down, centred on the middle column: i = 0 lands at (-90,
            // 40) and i = 29 (column 1, row 4) at (-60, -56). A sixth row would run into the hint
            // at -74.
            var centre = new Vector2((col - (Columns - 1) / 2f) * (CellSize.X + 2f), 40f - row * (CellSize.Y + 4f));
            var cell = MenuKit.Group(r, (i + 1).ToString(CultureInfo.InvariantCulture), panel.Owner.Transform, centre, CellSize);
            var mark = MenuKit.Image(r, "Highlight", cell.Transform, Vector2.Zero, CellSize, Highlight);
            mark.Enabled = false;
            var day = cell.AddComponent<DateCalender>();
            day.image = mark;
            day.Date = MenuKit.Label(r, "Date", cell.Transform, Vector2.Zero, CellSize, "", 11);
            cells[i] = day;
        }
        manager.dateCalenders = cells;
        var hint = MenuKit.Label(r, "Hint", panel.Owner.Transform, new Vector2(0f, -74f), new Vector2(220f, 14f), "", 10, color: MenuKit.DimText);
        hint.Owner.AddComponent<Lanternvale.Game.Input.BindingPrompt>().format = "{UI/Interact}  close";
        // Hidden last, so the first Toggle opens the page.
        canvas.Owner.SetActive(false);
        return new CalendarPage { Manager = manager, Root = canvas.Owner };
    }

    /// <summary>Opens the page (the interaction has frozen the player) or closes it and gives control back.</summary>
    public void Toggle(InteractHandler handler)
    {
        if (IsOpen)
        {
            // Null when no clock has been found on any opening.
            _selected?.Deselect();
            Root.SetActive(false);
            handler.HiddenUI();
            return;
        }
        Root.SetActive(true);
        var clock = Manager.Runtime.Find<DateTimeSystem>();
        if (clock != null)
        {
            // The remainder is a zero-based index, while cells are named from one: day 0 and day
            // 30 both pick cell "1", day 29 picks "30". A negative day would index outside the
            // array.
            _selected = Manager.dateCalenders[clock.currentDay % Days];
            _selected.Selected();
        }
    }
}
