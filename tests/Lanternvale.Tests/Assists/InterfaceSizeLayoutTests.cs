/*
 * Checks that the interface, enlarged in a 640 × 360 picture, neither piles up nor runs over the
 * edge. Most tests hand AssertGrowsLaidOut a scene, an action that brings the wanted panel up and
 * a function that picks the root objects to judge. That method runs the action in two hosts one
 * after the other, at 100 and at 150, and holds the second against the first. Open prepares each
 * host, and Clashes turns the roots into boxes and names the pairs that overlap. The conversation
 * test makes no such comparison: it plays the story in one host at 150 and judges the frames on
 * which a conversation shows.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Templates;
using Lanternvale.Tests.Trade;
using Lanternvale.Tests.UI;

namespace Lanternvale.Tests.Assists;

/// <summary>
/// The interface at 150 % in the smallest window that shows the whole picture (640 × 360): the HUD and
/// every panel grow, nothing of one lies on another, and everything stays inside the picture.
/// </summary>
public sealed class InterfaceSizeLayoutTests
{
    const int Width = 640, Height = 360;

    /// <summary>
    /// The preferences are written before the scene loads, so the interface comes up with them
    /// already set. The caller owns the host and has to dispose it.
    /// </summary>
    static TestHost Open(string scene, int size = 150, bool touch = false)
    {
        var host = new TestHost();
        if (touch)
        {
            host.Prefs.SetInt("HasChosen", 1);
            host.Prefs.SetInt("Touchscreen", 1);
        }
        host.Runtime.Display.SetSize(Width, Height);
        host.Prefs.SetInt(PrefKeys.InterfaceSize, size);
        // With both assists on, the HUD shows a mark for each, so the marks are measured along
        // with the rest.
        host.Prefs.SetInt(PrefKeys.NoDamage, 1);
        host.Prefs.SetInt(PrefKeys.InfiniteStamina, 1);
        GameContent.Register(host.Runtime);
        StoryTold.Mark(host.Prefs);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(30);
        return host;
    }

    // what lies on what, by name: the authored size's own overlaps (a slot's key badge on its corner, a
    // slider's handle on its fill, a page laid over the settings it opens from) are the layout's design
    static List<string> Clashes(TestHost host, SceneObject[] roots, FontLibrary fonts, out List<LayoutCheck.Box> boxes)
    {
        // The parts of all roots go into one list, so an overlap between two canvases, such as the
        // HUD and the touch controls, counts like one within a canvas.
        boxes = LayoutCheck.Seen(roots.SelectMany(r => LayoutCheck.Parts(r, fonts, host.Runtime.UI.Pictures)).ToList())
            // a dimming backdrop over the whole picture lies under everything by design
            .Where(b => !(b.Area.Width >= Width && b.Area.Height >= Height)).ToList();
        // half an art pixel at the canvas's scale: a bigger drawing does not make a sliver a clash
        float slack = 0.5f * roots[0].GetComponentInParent<Canvas>()!.Scale;
        // Cuts the bracketed details out of each message, leaving the names. Details that differ
        // between the two sizes would otherwise keep a pair found at 100 % from matching the same
        // pair at 150 %.
        return LayoutCheck.Clashes(boxes, slack).Select(c => System.Text.RegularExpressions.Regex.Replace(c, @" \([^)]*\)", ""))
            // a slot's key tab sits on its corner; the key cap's margins reach over the gap to the slot before
            .Where(c => !System.Text.RegularExpressions.Regex.IsMatch(c, @"^Slot \d and Key \d ")).ToList();
    }

    /// <summary>
    /// Opens the same thing at 100 % and at 150 %: at 150 % it is bigger by at least <paramref name="grows"/>,
    /// lies nothing on anything that does not lie there at 100 %, and all of it is inside the picture.
    /// </summary>
    static void AssertGrowsLaidOut(string scene, Action<TestHost> open, Func<TestHost, SceneObject[]> roots, float grows, bool touch = false)
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        List<string> authored;
        float before;
        using (var host = Open(scene, 100, touch))
        {
            open(host);
            authored = Clashes(host, roots(host), fonts, out _);
            // The scale comes from the canvas of the first root alone, so the canvas whose growth
            // matters has to stand first in the array.
            before = roots(host)[0].GetComponentInParent<Canvas>()!.Scale;
        }
        using (var host = Open(scene, 150, touch))
        {
            open(host);
            var clashes = Clashes(host, roots(host), fonts, out var boxes);
            // With no boxes there would be no clashes and nothing outside, and the checks below
            // would pass without having looked at anything.
            Assert.NotEmpty(boxes);
            float after = roots(host)[0].GetComponentInParent<Canvas>()!.Scale;
            // The small allowance absorbs rounding: from a scale of 2 with a factor of 1.5,
            // anything from 2.999 up passes.
            Assert.True(after >= before * grows - 1e-3f, $"grew from {before} only to {after}");
            // Remove takes out one entry for each one found at 100 %, so a pair named once there
            // and twice at 150 % still leaves one clash to report.
            foreach (var same in authored) clashes.Remove(same);
            Assert.True(clashes.Count == 0, "overlapping only at 150 %:\n" + string.Join("\n", clashes));
            var outside = LayoutCheck.Outside(boxes, Width, Height);
            Assert.True(outside.Count == 0, "outside the picture:\n" + string.Join("\n", outside));
        }
    }

    static Canvas CanvasNamed(TestHost host, string name) => host.Runtime.FindAll<Canvas>().First(c => c.Owner.Name == name);

    static SceneObject MenuSettingsButton(TestHost host) =>
        host.Runtime.FindAll<UiButton>().Single(b => b.Name == Lanternvale.Scenes.MainMenuCanvas.SettingsButtonName).Owner;

    [Fact]
    public void The_hud_grows_by_half_and_lays_nothing_over_anything()
    {
        AssertGrowsLaidOut(SceneNames.Forest, host =>
        {
            // The marks have to be showing, or the layout would be judged without them.
            var marks = host.Runtime.FindFirst<AssistMarks>()!;
            Assert.True(marks.noDamageMark!.ActiveInHierarchy && marks.infiniteStaminaMark!.ActiveInHierarchy);
        }, host => new[] { CanvasNamed(host, "HUD").Owner, MenuSettingsButton(host) }, 1.5f);
    }

    [Fact]
    public void In_touch_play_the_hud_and_the_touch_controls_grow_and_lay_nothing_over_each_other()
    {
        // Growth is measured on the HUD, the first root; the touch controls and the settings
        // button are judged for overlaps and for staying inside the picture.
        AssertGrowsLaidOut(SceneNames.Forest, host => Assert.True(host.Runtime.FindFirst<Game.Input.TouchControls>()!.root!.ActiveInHierarchy),
            host => new[] { CanvasNamed(host, "HUD").Owner, CanvasNamed(host, "Touch Controls").Owner, MenuSettingsButton(host) }, 1.5f, touch: true);
    }

    public static TheoryData<string> ShellPages => new() { "Stats", "Inventory", "Settings", "Controls", "Assist" };

    [Theory]
    [MemberData(nameof(ShellPages))]
    public void Each_page_of_the_players_panels_grows_and_stays_in_the_picture(string page)
    {
        // The scale has to reach 1.3 times the one at 100 % here, less than the 1.5 asked of the
        // HUD.
        AssertGrowsLaidOut(SceneNames.Forest, host =>
        {
            host.Tap("<Keyboard>/escape");
            host.Step(2);
            // Toggles outside the player's shell are dropped by the name of their topmost object,
            // so a tab of the same label elsewhere can't be switched by mistake.
            var tabs = host.Runtime.FindAll<UiToggle>(includeInactive: true).Where(t => t.Owner.Transform.Root.Owner.Name == PlayerShell.ShellName).ToList();
            // Controls and Assist have no tab of their own here: "Assist" selects the Settings tab
            // and its panel is switched on below, while "Stats" selects the tab of that name.
            string tab = page is "Controls" or "Assist" ? "Settings" : page;
            tabs.First(t => t.GetComponentInChildren<UiLabel>()!.Text == tab).IsOn = true;
            host.Step(2);
            if (page == "Controls") Shell<Game.Input.RebindPanel>(host).Owner.SetActive(true);
            if (page == "Assist") Shell<AssistOptions>(host).Owner.SetActive(true);
            host.Step(2);
        }, host => new[] { CanvasNamed(host, "Player Canvas").Owner }, 1.3f);
    }

    /// <summary>
    /// The same kind of panel exists under the player's shell and under the main menu, so the
    /// root's name decides which is meant. Inactive ones are searched because the panel is still
    /// closed at this point, and Single fails on none or on two.
    /// </summary>
    static T Shell<T>(TestHost host, string root = PlayerShell.ShellName) where T : Component =>
        host.Runtime.FindAll<T>(includeInactive: true).Single(p => p.Owner.Transform.Root.Owner.Name == root);

    public static TheoryData<string> MenuPages => new() { "Settings", "Controls", "Assist" };

    [Theory]
    [MemberData(nameof(MenuPages))]
    public void Each_page_of_the_menus_settings_grows_and_stays_in_the_picture(string page)
    {
        AssertGrowsLaidOut(SceneNames.Forest, host =>
        {
            // The settings are opened by a direct call, with the menu living in the Forest scene
            // itself. "Settings" needs nothing more; the other two pages are switched on over it.
            host.Runtime.Find<Game.Audio.MainMenu>()!.ShowSettings();
            host.Step(2);
            if (page == "Controls") Shell<Game.Input.RebindPanel>(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName).Owner.SetActive(true);
            if (page == "Assist") Shell<AssistOptions>(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName).Owner.SetActive(true);
            host.Step(2);
        }, host => new[] { CanvasNamed(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName).Owner }, 1.25f);
    }

    [Theory]
    [InlineData("Shop")]
    [InlineData("Quest Board")]
    public void The_shop_and_the_board_stay_in_the_picture_and_clear_of_the_purse(string point)
    {
        // A factor of 1 only demands that the window is no smaller at 150 % than at 100 %. The
        // roots are the active canvases with a "Window" child, leaving out the HUD, the player's
        // panels and the main menu.
        AssertGrowsLaidOut("Village", host =>
        {
            VillageTradeTests.WalkTo(host, VillageTradeTests.Point(host, point).Transform.Position.X);
            host.Tap("<Keyboard>/x");
            host.Step(3);
            // and it leaves the HUD's purse in sight, grown as well
            var window = host.Runtime.FindAll<UiRect>().First(x => x.Owner.Name == "Window" && x.Owner.ActiveInHierarchy && x.Owner.Transform.Root.Owner.Name != PlayerShell.ShellName).ScreenRect;
            var purse = host.Runtime.FindAll<UiRect>().First(x => x.Owner.Name == "Wallet").ScreenRect;
            // Two rectangles overlap only if they do so on both axes, and the strict comparisons
            // let edges touch: a window ending at 300 is clear of a purse starting at 300. The HUD
            // is not among the roots judged afterwards, so the purse is checked here, at both
            // sizes.
            Assert.False(purse.X < window.Right && window.X < purse.Right && purse.Y < window.Bottom && window.Y < purse.Bottom, $"the window {window} covers the purse {purse}");
        }, host => host.Runtime.FindAll<Canvas>().Where(c => c.Owner.ActiveInHierarchy && c.Owner.Name is not ("HUD" or "Player Canvas")
            && c.Owner.Name != Lanternvale.Scenes.MainMenuCanvas.ObjectName && c.Owner.Transform.Find("Window") != null).Select(c => c.Owner).ToArray(), 1f);
    }

    [Fact]
    public void The_tutorial_board_grows_and_stays_in_the_picture_under_the_hud()
    {
        // Nothing is opened: the board has to be up by itself once the scene has settled.
        AssertGrowsLaidOut("House", host => Assert.True(host.Runtime.FindFirst<TutorialBoard>()!.panel!.ActiveSelf),
            host => new[] { CanvasNamed(host, "HUD").Owner, host.Runtime.FindFirst<TutorialBoard>()!.panel!.GetComponentInParent<Canvas>()!.Owner }, 1.4f);
    }

    [Fact]
    public void The_question_before_leaving_for_the_title_grows_and_stays_in_the_picture()
    {
        AssertGrowsLaidOut(SceneNames.Forest, host =>
        {
            host.Tap("<Keyboard>/escape");
            host.Step(2);
            host.Runtime.FindAll<LeaveToTitle>().Single(l => l.Owner.Transform.Root.Owner.Name == PlayerShell.ShellName).Ask();
            host.Step(2);
            // Makes sure the question really is on screen before the canvas is measured.
            Assert.Contains(host.Runtime.FindAll<LeavePrompt>(includeInactive: true), p => p.panel!.ActiveInHierarchy);
        }, host => new[] { CanvasNamed(host, "Player Canvas").Owner }, 1.3f);
    }

    [Fact]
    public void Every_conversation_of_the_story_reads_inside_the_picture_with_nothing_on_anything()
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        using var host = new TestHost();
        host.Runtime.Display.SetSize(Width, Height);
        Journeys.WorldJourney.ReturningPlayer(host.Prefs);
        host.Prefs.SetInt(PrefKeys.InterfaceSize, 150);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        var j = new Journeys.WorldJourney(host.Runtime);
        var problems = new List<string>();
        int judged = 0;
        // The loop steps the host one frame for each element, and Concat turns to the walk through
        // the village only when the way there has run out.
        foreach (var _ in Journeys.StoryJourneyTests.ToTheVillage(j, host.Runtime, () => { })
                     .Concat(j.Walk("d", () => j.Feet.X > 84f, "walked through the village")))
        {
            host.Step();
            var root = host.Runtime.FindByName(ConversationUI.RootName);
            if (!Journeys.Talk.Showing(host.Runtime) || root == null || !root.ActiveInHierarchy) continue;
            host.Runtime.UI.PrepareForDraw(Width, Height);
            judged++;
            var boxes = LayoutCheck.Seen(LayoutCheck.Parts(root, fonts, host.Runtime.UI.Pictures))
                .Where(b => !(b.Area.Width >= Width && b.Area.Height >= Height)).ToList();
            // There is no run at 100 % to subtract here, so any overlap beyond the slack counts,
            // and the messages keep their bracketed details.
            var wrong = LayoutCheck.Clashes(boxes, 0.5f * root.GetComponent<Canvas>()!.Scale).Concat(LayoutCheck.Outside(boxes, Width, Height)).ToList();
            // Only the first eight bad frames are kept, to hold the message short; later frames
            // are still counted as judged.
            if (wrong.Count > 0 && problems.Count < 8) problems.Add($"frame {host.Runtime.Time.FrameCount}: " + string.Join("; ", wrong));
        }
        // This count and the next one keep the test from passing because few or no conversations
        // came up.
        Assert.Equal(7, j.Conversations);
        Assert.True(judged > 100, $"only {judged} frames of conversation judged");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
