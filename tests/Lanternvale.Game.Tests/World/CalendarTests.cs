/*
 * Checks that calendar cells show their object's name and that the page header is put together
 * from the first cell, the month and the year. One scene with a page and three cells is stepped,
 * the cells are renamed, and it is stepped again to see the labels follow.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.World;

public class CalendarTests
{
    [Fact]
    public void The_header_joins_the_first_cell_the_month_and_the_year_and_a_renamed_cell_shows_its_new_name()
    {
        using var host = new TestHost();
        // Assigned inside the scene callback, which has run by the time LoadScene returns; the
        // assertions below depend on that.
        CalenderManager page = null!;
        var cells = new DateCalender[3];
        host.LoadScene("Wall", b =>
        {
            b.Create("Canvas").AddComponent<Canvas>();
            var o = b.Create("Page");
            page = o.AddComponent<CalenderManager>();
            page.MountName = "June";
            page.MountAndYearsTxt = b.Create("Header", o.Transform).AddComponent<UiLabel>();
            for (int i = 0; i < cells.Length; i++)
            {
                // The object's name is the day the cell displays, so the cells start as 1, 2 and
                // 3.
                var c = b.Create((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), o.Transform);
                cells[i] = c.AddComponent<DateCalender>();
                cells[i].Date = b.Create("Date", c.Transform).AddComponent<UiLabel>();
                cells[i].image = b.Create("Mark", c.Transform).AddComponent<UiImage>();
            }
            page.dateCalenders = cells;
        });
        host.Step();
        // No year is set in this scene, so the one expected here is the page's own value.
        Assert.Equal("1 / June / 2024", page.MountAndYearsTxt!.Text);
        Assert.Equal("2", cells[1].Date!.Text);
        cells[1].Owner.Name = "12";
        cells[0].Owner.Name = "5";
        // A single step must update both the renamed cell and the header that reads from it.
        host.Step();
        Assert.Equal("12", cells[1].Date!.Text);
        Assert.Equal("5 / June / 2024", page.MountAndYearsTxt.Text);
        // Selecting and deselecting switch the mark at once; no step is needed before the check.
        cells[2].Deselect();
        Assert.False(cells[2].image!.Enabled);
        cells[2].Selected();
        Assert.True(cells[2].image!.Enabled);
    }
}
