/*
 * Covers two pieces of on-screen text: the notifications that appear when items arrive, and the
 * tutorial pages that are leafed through. The notification tests use a HotbarRig and step game
 * time to watch toasts expire and line up. The tutorial tests use Board, a small scene whose page
 * list and preference key are set while the scene is being built, so that the manager finds them
 * when it starts. Shown then turns the active pages into a short string to compare.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Tests.Inventory;

public class NotificationAndTutorialTests
{
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5f)]
    public void A_notification_removes_itself_after_two_or_five_seconds(bool longTime, float seconds)
    {
        using var rig = HotbarRig.Build();
        rig.Manager.AddItem(Items.Herb);
        var toast = rig.Notes.GetChild(0).Owner;
        toast.GetComponent<NotificationUI>()!.LongTime = longTime;   // set in the frame of creation

        // The two steps bracket the limit: the toast is still there at 1.9 or 4.9 seconds and gone
        // at 2.1 or 5.1.
        rig.Host.StepSeconds(seconds - 0.1f);
        Assert.True(toast.Exists());
        rig.Host.StepSeconds(0.2f);
        Assert.False(toast.Exists());
        Assert.Equal(0, rig.Notes.ChildCount);
    }

    [Fact]
    public void Notifications_stack_in_a_column_without_overlapping()
    {
        using var rig = HotbarRig.Build();
        rig.Manager.AddItem(Items.Herb);
        rig.Manager.AddItem(Items.Apple);
        rig.Manager.AddItem(Items.Katana);
        rig.Frames(2);
        var a = rig.Notes.GetChild(0).Owner.GetComponent<Lanternvale.Engine.UI.UiRect>()!.ScreenRect;
        var b = rig.Notes.GetChild(1).Owner.GetComponent<Lanternvale.Engine.UI.UiRect>()!.ScreenRect;
        var c = rig.Notes.GetChild(2).Owner.GetComponent<Lanternvale.Engine.UI.UiRect>()!.ScreenRect;
        // Each newer toast must end at or before the Y where the one before it begins. Equal edges
        // pass, so toasts may touch but not overlap.
        Assert.True(c.Bottom <= b.Y && b.Bottom <= a.Y, $"{a} {b} {c}");
    }

    sealed class Board
    {
        public TestHost Host = new();
        public TutorialManager Tutorial = null!;
        public SceneObject[] Pages = null!;

        /// <summary>
        /// A negative stored value writes no key at all, which is different from storing 0. The key
        /// has to be set before the scene loads, because the manager reads it at the start.
        /// </summary>
        public Board(int pages, int stored = -1, bool[]? authoredActive = null)
        {
            if (stored >= 0) Host.Prefs.SetInt("tutorialControls", stored);
            Host.LoadScene("Board", b =>
            {
                var board = Host.Runtime.CreateObject("Board");
                Pages = new SceneObject[pages];
                for (int i = 0; i < pages; i++)
                {
                    Pages[i] = Host.Runtime.CreateObject("Page " + i, board.Transform);
                    // Without an authored list every page starts active, so a later Shown of "0"
                    // proves that the manager itself hid the others.
                    Pages[i].SetActive(authoredActive?[i] ?? true);
                }
                Tutorial = board.AddComponent<TutorialManager>();
                Tutorial.playerPref = "tutorialControls";
                Tutorial.gameObjects = Pages;
            });
            // One frame lets the manager start and lay out the pages before a test looks.
            Host.Step();
        }

        /// <summary>
        /// Joins the indexes of the active pages: pages 0 and 2 give "02", and none gives an empty
        /// string. More than one digit therefore means that several pages show at once.
        /// </summary>
        public string Shown()
        {
            var s = "";
            for (int i = 0; i < Pages.Length; i++) if (Pages[i].ActiveSelf) s += i;
            return s;
        }
    }

    [Fact]
    public void Three_pages_leaf_forward_with_wrap_and_back_from_the_first_to_the_last()
    {
        var board = new Board(3);
        using var _ = board.Host;
        Assert.Equal("0", board.Shown());
        board.Tutorial.Next(); Assert.Equal("1", board.Shown());
        board.Tutorial.Next(); Assert.Equal("2", board.Shown());
        board.Tutorial.Next(); Assert.Equal("0", board.Shown());
        board.Tutorial.Preveus(); Assert.Equal("2", board.Shown());
    }

    /// <summary>
    /// With a single page, Next and Preveus both wrap onto page 0. With an empty array they must
    /// return without indexing into it.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(0, "")]
    public void One_page_stays_and_no_pages_do_nothing(int pages, string shown)
    {
        var board = new Board(pages);
        using var _ = board.Host;
        board.Tutorial.Next();
        board.Tutorial.Preveus();
        Assert.Equal(shown, board.Shown());
    }

    [Theory]
    [InlineData(1, "02", "1")]    // used: the authored pages are left alone; Next still lays them out from page 1
    [InlineData(2, "0", "1")]     // only 1 reads as used
    [InlineData(-1, "0", "1")]    // no key: laid out with page 0
    public void The_stored_flag_decides_whether_the_pages_are_laid_out_at_start(int stored, string atStart, string afterNext)
    {
        // Pages 0 and 2 are authored active, a state the manager's own layout does not produce, so
        // "02" shows that the pages were left alone.
        var board = new Board(3, stored, new[] { true, false, true });
        using var _ = board.Host;
        Assert.Equal(atStart, board.Shown());
        board.Tutorial.Next();
        Assert.Equal(afterNext, board.Shown());
        board.Tutorial.Save();
        // After Save a stored 1 still reads 1, while a stored 2 or a missing key reads 0.
        Assert.Equal(stored == 1 ? 1 : 0, board.Host.Prefs.GetInt("tutorialControls"));
    }
}
