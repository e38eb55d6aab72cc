/*
 * Checks the first-run setup, the paged start menu with its camera zoom, and the cursor moved by
 * keys, on scenes built in code. A test builds a Menu or a Cursor, which loads its scene on its
 * own TestHost and steps one frame; the test then calls methods, clicks or presses keys, steps
 * further frames and reads the result back. Stored preferences have to be written before the scene
 * loads, because the setup decides from them what it shows. Time is counted in steps of a sixtieth
 * of a second, so 60 steps make one second.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Tests.Input;

/// <summary>The setup screen, the content pages and the on-screen cursor in small hand-built menus.</summary>
public class OnboardingTests
{
    /// <summary>
    /// Holds one start menu together with the host that runs it. The fields are filled inside the
    /// scene callback, so they are usable only once the constructor has returned, and disposing the
    /// menu disposes its host.
    /// </summary>
    sealed class Menu : IDisposable
    {
        public readonly TestHost Host = new();
        public SelectedUI Setup = null!;
        public ContentManager Pages = null!;
        public UiTextField Name = null!;
        public UiButton Gamepad = null!, Touch = null!, Play = null!, Next = null!, Prev = null!;
        public SceneObject Layout = null!, StartMenu = null!, Frame = null!;
        public Camera Camera = null!;
        public FollowCamera Follow = null!;
        public readonly List<SceneObject> PageObjects = new();

        /// <summary>
        /// Seeds the preferences, builds the scene and steps one frame, so a test meets a menu that
        /// has already reacted to what was stored.
        /// </summary>
        public Menu(Action<PreferenceStoreHolder>? store = null, int pages = 3, bool timer = false, float autoMoveTime = 5f)
        {
            // Must come before LoadScene: a name written later would miss the start of the setup.
            // With no action the store stays untouched, which is the first-run case.
            store?.Invoke(new PreferenceStoreHolder(Host));
            Host.LoadScene("Start Menu", b =>
            {
                var cam = b.Create("Camera");
                Camera = cam.AddComponent<Camera>();
                // The starting zoom. The zoom tests measure from this 32 and return to it.
                Camera.AssetsPixelsPerUnit = 32;
                Follow = cam.AddComponent<FollowCamera>();
                var canvas = b.Create("Canvas");
                canvas.AddComponent<Canvas>();
                Layout = Group(b, canvas, "Layout");
                StartMenu = Group(b, canvas, "Start");
                Name = Control<UiTextField>(b, Layout, "Name", new Vector2(0, 60));
                Gamepad = Control<UiButton>(b, Layout, "Gamepad", new Vector2(-60, 0));
                Touch = Control<UiButton>(b, Layout, "Touch", new Vector2(60, 0));
                Play = Control<UiButton>(b, StartMenu, "Play", new Vector2(0, 100));
                Next = Control<UiButton>(b, StartMenu, "Next", new Vector2(100, -100));
                Prev = Control<UiButton>(b, StartMenu, "Prev", new Vector2(-100, -100));
                Frame = b.Create("Frame", canvas.Transform);
                Frame.AddComponent<UiRect>();
                var frameImage = Frame.AddComponent<UiImage>();

                // The pages live on the start menu's object, not on the canvas, so they are shown
                // and hidden with the menu, while the setup on the canvas stays active through
                // both.
                Pages = StartMenu.AddComponent<ContentManager>();
                Pages.nextButton = Next;
                Pages.prevButton = Prev;
                Pages.useTimer = timer;
                Pages.autoMoveTime = autoMoveTime;
                Pages.pixelPerfect = Camera;
                for (int i = 0; i < pages; i++)
                {
                    var page = Group(b, StartMenu, "Page " + i);
                    PageObjects.Add(page);
                    Pages.contentPanels.Add(page);
                }

                // Comes last because it is handed the controls, the frame image and the pages
                // built above.
                Setup = canvas.AddComponent<SelectedUI>();
                Setup.Name = Name;
                Setup.Gamepad = Gamepad;
                Setup.Touch = Touch;
                Setup.Layout = Layout;
                Setup.startMenu = StartMenu;
                Setup.Selected = frameImage;
                Setup.contentManager = Pages;
                // The controls the highlight frame may follow and a lost focus may return to. The
                // focus tests use Play and Next from this list.
                Setup.buttons.AddRange([Name, Gamepad, Touch, Play, Next, Prev]);
            });
            Host.Step();
        }

        static SceneObject Group(SceneBuilder b, SceneObject parent, string name)
        {
            var obj = b.Create(name, parent.Transform);
            obj.AddComponent<UiRect>().Stretch();
            return obj;
        }

        /// <summary>
        /// Places a control by its offset from the centre of its parent. The size of 100 by 40 is
        /// what the highlight test counts on.
        /// </summary>
        static T Control<T>(SceneBuilder b, SceneObject parent, string name, Vector2 at) where T : UiControl, new()
        {
            var obj = b.Create(name, parent.Transform);
            obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(100, 40));
            obj.AddComponent<UiImage>();
            return obj.AddComponent<T>();
        }

        /// <summary>
        /// The index of the first page switched on, or -1 when none is. A second active page would
        /// go unnoticed here, so the wrap test counts them as well.
        /// </summary>
        public int ActivePage => PageObjects.FindIndex(p => p.ActiveSelf);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>Sets stored values before the menu starts.</summary>
    sealed class PreferenceStoreHolder(TestHost host)
    {
        public void Name(string name) => host.Prefs.SetString(PrefKeys.Name, name);
        /// <summary>
        /// Writes the name the dialogues read, under a key of its own, so a test can let it differ
        /// from the name typed in the setup.
        /// </summary>
        public void Dialogue(string name) => host.Prefs.SetString(PrefKeys.PlayerName0, name);
        /// <summary>
        /// Writes the three flags as given, 1 for yes and 0 for no, without checking that they
        /// agree; one test stores neither mode or both on purpose.
        /// </summary>
        public void Flags(int gamepad, int touch, int chosen)
        {
            host.Prefs.SetInt(PrefKeys.Gamepad, gamepad);
            host.Prefs.SetInt(PrefKeys.Touchscreen, touch);
            host.Prefs.SetInt(PrefKeys.HasChosen, chosen);
        }
    }

    // ---- first-run setup -----------------------------------------------------------------------

    [Fact]
    public void A_first_run_shows_the_setup_with_the_name_field_selected_and_the_choices_open()
    {
        using var m = new Menu();
        Assert.True(m.Layout.ActiveSelf);
        Assert.False(m.StartMenu.ActiveSelf);
        Assert.Same(m.Name, m.Host.Runtime.UI.CurrentSelection);
        Assert.True(m.Name.Interactable && m.Gamepad.Interactable && m.Touch.Interactable);
        Assert.False(SelectedUI.hasChosen);
    }

    [Fact]
    public void A_stored_name_shows_the_menu_at_once_with_the_name_filled_and_locked()
    {
        // Only the name is stored and no input flag, so the name alone is enough to skip the
        // setup.
        using var m = new Menu(s => s.Name("Rina"));
        Assert.False(m.Layout.ActiveSelf);
        Assert.True(m.StartMenu.ActiveSelf);
        Assert.Equal("Rina", m.Name.Text);
        Assert.False(m.Name.Interactable);
        Assert.False(m.Gamepad.Interactable);
        Assert.False(m.Touch.Interactable);
    }

    [Fact]
    public void Choosing_and_naming_store_the_flags_and_the_name_without_a_flush()
    {
        using var m = new Menu();
        // Read after the menu has started, so that only flushes caused by the naming and the
        // choosing below would count.
        int flushes = m.Host.Prefs.FlushCount;
        m.Name.Text = "Ash";
        m.Setup.InputName();
        m.Setup.ChooseTouchScreen();
        Assert.Equal("Ash", m.Host.Prefs.GetString(PrefKeys.Name));
        // The default of -1 tells a stored 0 from a missing key: the mode not chosen has to be
        // written as 0, not merely left out.
        Assert.Equal(0, m.Host.Prefs.GetInt(PrefKeys.Gamepad, -1));
        Assert.Equal(1, m.Host.Prefs.GetInt(PrefKeys.Touchscreen));
        Assert.Equal(1, m.Host.Prefs.GetInt(PrefKeys.HasChosen));
        // A second choice turns both flags round, so the two modes never end up stored as chosen
        // together.
        m.Setup.ChooseGamepad();
        Assert.Equal(1, m.Host.Prefs.GetInt(PrefKeys.Gamepad));
        Assert.Equal(0, m.Host.Prefs.GetInt(PrefKeys.Touchscreen, -1));
        Assert.True(SelectedUI.hasChosen && m.Setup.gamepad && !m.Setup.touchscreen);
        Assert.Equal(flushes, m.Host.Prefs.FlushCount);
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_choice()
    {
        // Both menus exist before either flag is read. A flag shared by the whole process would
        // give one answer for the two of them.
        using var chosen = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        using var fresh = new Menu();
        // The static flag answers for the runtime current on this thread.
        chosen.Host.Runtime.MakeCurrent();
        Assert.True(SelectedUI.hasChosen);
        fresh.Host.Runtime.MakeCurrent();
        Assert.False(SelectedUI.hasChosen);
    }

    [Fact]
    public void A_button_100_by_40_gets_a_highlight_frame_115_by_55_that_follows_the_selection()
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        m.Play.Select();
        m.Host.Step();
        Assert.True(m.Frame.ActiveSelf);
        // The frame follows by becoming a child of the selected control, so a control that moves
        // takes its frame along.
        Assert.Same(m.Play.Transform, m.Frame.Transform.Parent);
        // The frame is 15 larger than the control each way: 100 + 15 = 115 and 40 + 15 = 55.
        Assert.Equal(new Vector2(115, 55), m.Frame.GetComponent<UiRect>()!.Size);

        m.Next.Select();
        m.Host.Step();
        Assert.Same(m.Next.Transform, m.Frame.Transform.Parent);
        Assert.Same(m.Next, m.Setup.lastSelectedButton);
    }

    [Fact]
    public void A_lost_focus_comes_back_to_the_last_listed_button_on_the_next_frame()
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        // The selection needs a frame to be noted as the last button; only then is there something
        // to come back to.
        m.Next.Select();
        m.Host.Step();
        m.Host.Runtime.UI.SetSelection(null);   // a click on empty space
        m.Host.Step();
        Assert.Same(m.Next, m.Host.Runtime.UI.CurrentSelection);

        // Not when that button can no longer be used: the frame hides instead.
        m.Next.Interactable = false;
        m.Host.Runtime.UI.SetSelection(null);
        m.Host.Step();
        Assert.Null(m.Host.Runtime.UI.CurrentSelection);
        Assert.False(m.Frame.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void HasChosen_with_neither_or_both_modes_leaves_the_frame_tick_idle(int gamepad, int touch)
    {
        // A choice is recorded, but the two modes contradict it, so neither the gamepad nor the
        // touch behaviour applies.
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(gamepad, touch, 1); });
        m.Next.Select();
        m.Host.Step();
        m.Host.Runtime.UI.SetSelection(null);
        // Two frames, one more than the restoring of a lost focus takes in the test above.
        m.Host.Step(2);
        Assert.Null(m.Host.Runtime.UI.CurrentSelection);   // no focus restored
        // The frame still hangs on the canvas, which carries no button, so the lookup gives null.
        // Had the frame followed Next, its parent would have one.
        Assert.Null(m.Frame.Transform.Parent?.Owner.GetComponent<UiButton>());
    }

    [Fact]
    public void Touch_players_see_no_highlight_frame()
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(0, 1, 1); });
        m.Play.Select();
        m.Host.Step();
        Assert.False(m.Frame.ActiveSelf);
    }

    /// <summary>
    /// The limit is 16 characters, counted after cleaning and trimming. A name of exactly 16 stays
    /// whole; one of 17 keeps its first 15 and gets the ellipsis as its sixteenth.
    /// </summary>
    [Theory]
    [InlineData("Rina", "Rina")]
    [InlineData("  Ri\u0007na\t ", "Rina")]
    [InlineData("A\u200Bb\u202Ec", "Abc")]                  // zero-width space, direction override
    [InlineData("\u202Eanir\u202C", "anir")]
    [InlineData("Émile 🌙", "Émile 🌙")]
    [InlineData("שלום", "שלום")]                             // right-to-left letters are letters
    [InlineData("", "")]
    [InlineData("\u0007\u202E", "")]
    [InlineData("Sixteen letters!", "Sixteen letters!")]
    [InlineData("Sixteen letters!      ", "Sixteen letters!")]  // trailing spaces are no clip
    [InlineData("Seventeen letters", "Seventeen lette…")]
    public void A_name_is_drawn_cleaned_of_what_cannot_be_shown_and_clipped(string stored, string shown) =>
        Assert.Equal(shown, ShownName.Of(stored));

    [Fact]
    public void A_name_of_ten_thousand_characters_is_clipped_without_splitting_a_character()
    {
        // The ellipsis counts towards the limit, so Limit - 1 characters of the name are kept.
        Assert.Equal(new string('x', ShownName.Limit - 1) + ShownName.Ellipsis, ShownName.Of(new string('x', 10_000)));
        // A moon takes two UTF-16 units, so 40 of them are 80 chars. The limit counts whole
        // characters: 15 moons and the ellipsis remain, and no pair is cut in half.
        var moons = ShownName.Of(string.Concat(Enumerable.Repeat("🌙", 40)));
        Assert.Equal(string.Concat(Enumerable.Repeat("🌙", ShownName.Limit - 1)) + ShownName.Ellipsis, moons);
        // unpaired halves of a pair are no characters
        Assert.Equal("Lonehalf", ShownName.Of("Lone\uD83Dhalf\uDC19"));
        // a million format characters before a short name cost nothing visible
        Assert.Equal("Ash", ShownName.Of(new string('\u200B', 1_000_000) + "Ash"));
    }

    [Fact]
    public void A_stored_name_goes_into_the_field_as_stored_and_is_drawn_cleaned()
    {
        // Cleaned, this begins "Wilhelmina Marsh"; its first 15 characters are "Wilhelmina Mars",
        // and the ellipsis makes 16.
        var stored = "\u202EWilhelmina\u0007 Marsh of the Lower Lanes";
        using var m = new Menu(s => { s.Name(stored); s.Flags(1, 0, 1); });
        // The typing limit is set on a field that already holds the stored name, and the name must
        // survive it unshortened.
        m.Name.CharacterLimit = SelectedUI.NameTypingLimit;
        // The field is built without a label, so one is added here and given frames to be drawn
        // before its text is read.
        var label = m.Name.Owner.AddComponent<UiLabel>();
        m.Name.TextLabel = label;
        m.Host.Step(3);
        Assert.Equal(stored, m.Name.Text);
        Assert.Equal(stored, m.Setup.inputName);
        Assert.Equal("Wilhelmina Mars…", label.Text);
        // Cleaning touches only what is drawn. The field, the setup and the store keep the name as
        // it was, so showing it never rewrites a player's save.
        Assert.Equal(stored, m.Host.Prefs.GetString(PrefKeys.Name));
    }

    [Fact]
    public void The_chosen_name_is_stored_for_the_dialogues_too()
    {
        using var m = new Menu();
        m.Name.Text = "Mia";
        m.Setup.InputName();
        Assert.Equal("Mia", m.Host.Prefs.GetString(PrefKeys.PlayerName0));
    }

    [Fact]
    public void A_name_chosen_before_the_dialogues_took_it_is_given_to_them_and_never_overwrites_one()
    {
        // Three cases: a name alone is copied to the dialogues, a dialogue name already present
        // wins, and with no name nothing is written.
        using (var old = new Menu(s => s.Name("Rina")))
            Assert.Equal("Rina", old.Host.Prefs.GetString(PrefKeys.PlayerName0));
        using var both = new Menu(s => { s.Name("Rina"); s.Dialogue("Ri"); });
        Assert.Equal("Ri", both.Host.Prefs.GetString(PrefKeys.PlayerName0));
        // Asks for the key itself, since reading the string could not tell a missing name from an
        // empty one that had been stored.
        using var none = new Menu();
        Assert.False(none.Host.Prefs.HasKey(PrefKeys.PlayerName0));
    }

    // ---- content pages -------------------------------------------------------------------------

    [Fact]
    public void Three_pages_wrap_both_ways_with_exactly_one_shown()
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        // Starts on the last of the pages 0 to 2, so Next has to wrap to 0, and Prev from there
        // has to wrap back to 2.
        m.Pages.SetCurrentIndex(2);
        m.Next.Click();
        Assert.Equal(0, m.ActivePage);
        m.Prev.Click();
        Assert.Equal(2, m.ActivePage);
        Assert.Single(m.PageObjects, p => p.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void SetCurrentIndex_out_of_range_does_nothing(int index)
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        // Page 1 is the telling start: clamping would turn 3 into 2 and -1 into 0, and wrapping
        // would turn them into 0 and 2, so a handled index could not pass for an ignored one.
        m.Pages.SetCurrentIndex(1);
        m.Pages.SetCurrentIndex(index);
        Assert.Equal(1, m.Pages.currentIndex);
        Assert.Equal(1, m.ActivePage);
    }

    /// <summary>
    /// Turns are expected on whole seconds. An interval of 5 turns at 5, 10 and 15; an interval of
    /// 2.5 turns at 3, 6 and 9, acting as if rounded up, and not at 2.5, 5 and 7.5.
    /// </summary>
    [Theory]
    [InlineData(5f, new[] { 5, 10, 15 })]
    [InlineData(2.5f, new[] { 3, 6, 9 })]
    public void The_timer_turns_the_page_every_few_seconds(float autoMoveTime, int[] turns)
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); }, timer: true, autoMoveTime: autoMoveTime);
        var turnedAt = new List<int>();
        int page = m.Pages.currentIndex;
        // 960 frames are 16 seconds, one more than the latest turn expected at 15.
        for (int frame = 1; frame <= 16 * 60; frame++)
        {
            m.Host.Step();
            if (m.Pages.currentIndex == page) continue;
            page = m.Pages.currentIndex;
            // Rounding to the nearest second absorbs a few frames of drift: a turn seen at frame
            // 301 is 5.02 seconds and counts as 5.
            turnedAt.Add((int)Math.Round(frame / 60.0));
        }
        // The shorter interval has time for further turns within the 16 seconds, so only the first
        // three are compared.
        Assert.Equal(turns, turnedAt.Take(3));
    }

    [Fact]
    public void Before_an_input_mode_is_chosen_the_page_keys_do_nothing_but_the_buttons_work()
    {
        // A name without input flags shows the menu while no input mode has been chosen yet.
        using var m = new Menu(s => s.Name("Rina"));
        m.Host.Tap("<Keyboard>/d");
        m.Host.Step();
        Assert.Equal(0, m.Pages.currentIndex);
        m.Next.Click();
        Assert.Equal(1, m.Pages.currentIndex);

        m.Setup.ChooseGamepad();
        m.Host.Step();
        m.Pages.EnablePageKeys();   // as the pages do when they are shown again
        // D goes one page on, from 1 to 2, and A one page back. The keyboard keys work although
        // the gamepad is the chosen mode.
        m.Host.Tap("<Keyboard>/d");
        m.Host.Step();
        Assert.Equal(2, m.Pages.currentIndex);
        m.Host.Tap("<Keyboard>/a");
        m.Host.Step();
        Assert.Equal(1, m.Pages.currentIndex);
    }

    [Fact]
    public void A_zoom_from_32_to_100_closes_fast_at_first_and_ends_exactly_on_100_after_half_a_second()
    {
        // The gap is 68, from 32 to 100. The first frame may close between 1 and 8 of it.
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        Assert.False(m.Follow.Following);
        m.Pages.ZoomIN(100);
        Assert.True(m.Follow.Following);
        m.Host.Step();
        float first = m.Camera.AssetsPixelsPerUnit;
        Assert.InRange(first, 33, 40);
        // With the first frame this makes 15, a quarter of a second and so half of the zoom.
        m.Host.Step(14);
        float quarter = m.Camera.AssetsPixelsPerUnit;
        Assert.True(quarter - first > 30, "most of the gap is closed in the first half of the zoom");
        // Brings the total to 0.55 seconds, just past the end of the zoom. The exact 100 shows
        // that the last step lands on the target instead of only nearing it.
        m.Host.StepSeconds(0.3f);
        Assert.Equal(100f, m.Camera.AssetsPixelsPerUnit);
        Assert.False(m.Pages.isZooming);
        Assert.Equal(MathF.Round(m.Camera.AssetsPixelsPerUnit), m.Camera.AssetsPixelsPerUnit);

        // While zoomed in the page keys are off; zooming out brings the fixed view and the keys back.
        m.Host.Tap("<Keyboard>/d");
        m.Host.Step();
        Assert.Equal(0, m.Pages.currentIndex);
        // Moves the camera away first, so that the return to the home position can be seen. It is
        // checked without a step in between: ZoomOut sets it at once, while the zoom itself takes
        // frames.
        m.Camera.Transform.Position = new Vector3(7, 3, -10);
        m.Pages.ZoomOut(32);
        Assert.Equal(ContentManager.HomePosition, m.Camera.Transform.Position);
        Assert.False(m.Follow.Following);
        m.Host.StepSeconds(0.6f);
        Assert.Equal(32f, m.Camera.AssetsPixelsPerUnit);
        m.Host.Tap("<Keyboard>/d");
        m.Host.Step();
        Assert.Equal(1, m.Pages.currentIndex);
    }

    [Fact]
    public void A_zoom_stands_still_while_game_time_is_stopped()
    {
        using var m = new Menu(s => { s.Name("Rina"); s.Flags(1, 0, 1); });
        m.Pages.ZoomIN(64);
        m.Host.Step(3);
        float at = m.Camera.AssetsPixelsPerUnit;
        m.Host.Time.TimeScale = 0f;
        // Sixty frames would be twice the length of the zoom if time were running.
        m.Host.Step(60);
        // Each frame still closes part of the gap (the step starts from the value reached), but time does not move on.
        Assert.True(m.Pages.isZooming);
        m.Host.Time.TimeScale = 1f;
        // With time running again the zoom still ends on its target, so the pause neither cancels
        // it nor leaves it short.
        m.Host.StepSeconds(0.6f);
        Assert.Equal(64f, m.Camera.AssetsPixelsPerUnit);
        // The value after three frames lay below the target, which proves that the zoom was under
        // way when time stopped.
        Assert.True(at < 64f);
    }

    // ---- the cursor ----------------------------------------------------------------------------

    sealed class Cursor : IDisposable
    {
        public readonly TestHost Host = new();
        public MouseController Mouse = null!;
        public UiButton Button = null!;

        /// <summary>
        /// Builds a canvas with a button at (200, 200) and a cursor at (100, 100), both measured
        /// from the bottom left, so an even move up and right leads from one to the other.
        /// </summary>
        public Cursor()
        {
            Host.LoadScene("Cursor", b =>
            {
                var canvas = b.Create("Canvas");
                canvas.AddComponent<Canvas>();
                var buttonObj = b.Create("Target", canvas.Transform);
                buttonObj.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(200, 200), new Vector2(100, 40));
                buttonObj.AddComponent<UiImage>().ReceivesPointer = true;
                Button = buttonObj.AddComponent<UiButton>();
                var cursor = b.Create("Cursor", canvas.Transform);
                cursor.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(8, 8));
                // The cursor's own picture must not take the pointer, or it would cover the button
                // it points at.
                cursor.AddComponent<UiImage>().ReceivesPointer = false;
                Mouse = cursor.AddComponent<MouseController>();
                // Units per second at full deflection; the tests below multiply by this 5.
                Mouse.moveSpeed = 5f;
            });
            Host.Step();
        }

        public Vector3 Position => Mouse.Transform.Position;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Holding_d_for_a_second_moves_the_cursor_5_units_right()
    {
        using var c = new Cursor();
        var start = c.Position;
        c.Host.Press("<Keyboard>/d");
        c.Host.Step(60);
        c.Host.Release("<Keyboard>/d");
        // One frame after letting go. The distance is still exactly 5 below, so the cursor stops
        // with the key and does not glide.
        c.Host.Step();
        Assert.Equal(start.X + 5f, c.Position.X, 3);
        Assert.Equal(start.Y, c.Position.Y, 3);
    }

    [Fact]
    public void Holding_w_and_d_moves_it_diagonally_by_the_composites_value()
    {
        using var c = new Cursor();
        var start = c.Position;
        c.Host.Press("<Keyboard>/w");
        c.Host.Press("<Keyboard>/d");
        c.Host.Step();
        // Reads the value the two keys give together instead of assuming it, so the test holds
        // whether or not the diagonal is shortened to length one.
        var value = c.Mouse.controller.Cursor.Move.ReadValue<Vector2>();
        // With the frame above this makes 60, one second, so the distance on each axis is the
        // value times the speed of 5.
        c.Host.Step(59);
        var moved = c.Position - start;
        Assert.Equal(moved.X, moved.Y, 3);
        Assert.Equal(value.X * 5f, moved.X, 3);
        Assert.True(value.X > 0 && value.X <= 1f);
    }

    [Fact]
    public void The_cursor_goes_past_the_screen_edge_and_selects_the_control_it_points_at()
    {
        using var c = new Cursor();
        // Fast enough to reach the button within the one second that StepUntil allows.
        c.Mouse.moveSpeed = 600f;
        // Up and right to the button at (200, 200) in canvas units from the bottom left.
        c.Host.Press("<Keyboard>/d");
        c.Host.Press("<Keyboard>/w");
        c.Host.StepUntil(() => c.Host.Runtime.UI.CurrentSelection == c.Button, 1f);
        Assert.Same(c.Button, c.Host.Runtime.UI.CurrentSelection);
        c.Host.Release("<Keyboard>/w");
        // D is still held, so only X grows: five seconds at 600 a second are about 3000 units, far
        // beyond the right edge.
        c.Host.StepSeconds(5f);
        Assert.True(c.Position.X > c.Host.Runtime.Display.Width + 100, "not kept on the screen");
    }
}
