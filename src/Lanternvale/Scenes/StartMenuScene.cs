using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Sound;

namespace Lanternvale.Scenes;

/// <summary>
/// The menu scene: a dusk backdrop with the title and a hanging lantern; the first-run setup
/// (name and input mode), then the menu (Play, Practice, Settings, Quit) beside pages about the
/// world, with a closer look at the lantern through the follow camera.
/// </summary>
public static class StartMenuScene
{
    public const float PixelsPerUnit = 16f;
    public const int ZoomedPixelsPerUnit = 40;

    /// <summary>
    /// The captions also become the names of the buttons' objects, since MenuKit.Button falls back
    /// on the caption. The zoom button's object keeps the name "Look closer" even while its text
    /// reads "Step back".
    /// </summary>
    public const string PlayButton = "Play";
    public const string PracticeButton = "Practice";
    public const string SettingsButton = "Settings";
    public const string QuitButton = "Quit";
    public const string GamepadButton = "Keyboard or gamepad";
    public const string TouchButton = "Touch screen";
    public const string NextButton = ">";
    public const string PreviousButton = "<";
    public const string ZoomInCaption = "Look closer";
    public const string ZoomOutCaption = "Step back";
    public const string NameHint = "Type a name, then choose how you play.";
    public const string NameMissing = "Type your name first.";

    /// <summary>The pages about the world: a picture (sheet, frame), a title and a few lines.</summary>
    public static readonly (string Sheet, string Frame, string Title, string Text)[] Pages =
    [
        ("decor", "lantern_post", "Lanternvale", "A valley lit by lanterns. Your house, the village and the forest trail lie beyond the hills."),
        ("player", "idle_0", "On the trail", "Run and jump, cling to walls and climb them, hang from ledges, slide under logs and push crates."),
        ("decor", "campfire_0", "The camp", "Rest by the fire where the trail is safe. In safe places you walk instead of run."),
        ("decor", "tent", "Days and nights", "Sleep in your bed to save the day's work and wake to a new morning."),
        ("village", "bed", "What is kept", "Your level, hotbar and quest are saved by a night in bed, or a faint. The story, the fruit "
            + "and your settings keep by themselves. Coins are never saved: spend them before you quit."),
    ];

    public static void Build(SceneBuilder b, ContentLibrary content, GameAudio audio, Templates.SceneChange? sceneChange = null)
    {
        var camera = b.Create("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = ContentManager.HomePosition;
        var cam = camera.AddComponent<Camera>();
        cam.AssetsPixelsPerUnit = PixelsPerUnit;
        cam.Background = Color.FromBytes(0x1d, 0x1b, 0x3a);
        // The follow camera aims at a focus point that rests on the home view; a closer look moves it.
        var focus = b.Create("Camera Focus");
        var follow = camera.AddComponent<FollowCamera>();
        follow.Target = focus.Transform;
        follow.Offset = Vector2.Zero;
        follow.DeadZone = Vector2.Zero;
        follow.LookAhead = 0f;
        follow.Damping = 0.15f;

        var sky = Sprite(b, "Sky", content.Sprite("backdrop", "sky"), new Vector3(0, -12, 0), GameLayers.Sorting.Background, 0);
        sky.Transform.LocalScale = new Vector3(80 * PixelsPerUnit, 6.5f, 1);

        var rng = new GameRandom(11);
        for (int i = 0; i < 28; i++)
        {
            var star = Sprite(b, "Star", content.Sprite("backdrop", "star"),
                new Vector3(rng.Range(-30f, 30f), rng.Range(2f, 11f), 0), GameLayers.Sorting.Background, 1);
            star.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, rng.Range(0.35f, 0.9f));
        }

        var far = Sprite(b, "Far Hills", content.Sprite("backdrop", "hills_far"), new Vector3(0, -11.5f, 0), GameLayers.Sorting.Background, 2, tiles: 4);
        far.Transform.LocalScale = new Vector3(2, 2, 1);
        var near = Sprite(b, "Near Hills", content.Sprite("backdrop", "hills_near"), new Vector3(4, -11.5f, 0), GameLayers.Sorting.Background, 3, tiles: 4);
        near.Transform.LocalScale = new Vector3(2, 2, 1);

        var lantern = Sprite(b, "Lantern", content.Sprite("backdrop", "lantern"), new Vector3(-7.5f, 11.4f, 0), GameLayers.Sorting.Default, 0);
        lantern.Transform.LocalScale = new Vector3(2, 2, 1);

        var title = Sprite(b, "Title", content.Sprite("title", "logo"), new Vector3(0, 4, 0), GameLayers.Sorting.Default, 1);
        title.Transform.LocalScale = new Vector3(3, 3, 1);

        // The menu first: its start asks for the title track before the scene's own music does.
        sceneChange?.Place(b);
        var menu = MainMenuCanvas.Build(b.Runtime, audio);
        menu.storyManager = Templates.Prologue.Build(b.Runtime, content);
        audio.AddTo(b, SoundNames.StartMenuTrack);
        BuildMenu(b, content, cam, focus.Transform, new Vector2(-7.5f, 10.2f));
    }

    static void BuildMenu(SceneBuilder b, ContentLibrary content, Camera camera, Transform focus, Vector2 lookAt)
    {
        var r = b.Runtime;
        var canvas = MenuKit.Canvas(r, "Menu", 0);
        var root = canvas.Transform;
        var ui = canvas.Owner.AddComponent<SelectedUI>();

        // ---- first-run setup -----------------------------------------------------------------
        var setup = MenuKit.Group(r, "Setup", root, new Vector2(0, -62), new Vector2(300, 170));
        var panel = MenuKit.Panel(r, "Setup Panel", setup.Transform, Vector2.Zero, new Vector2(300, 170), "Welcome to Lanternvale");
        var p = panel.Transform;
        MenuKit.Label(r, "Name Question", p, new Vector2(0, 46), new Vector2(280, 16), "What should we call you?", 11);
        var nameField = MenuKit.TextField(r, "Name", p, new Vector2(0, 18), new Vector2(200, 22), "Your name");
        nameField.CharacterLimit = SelectedUI.NameTypingLimit;
        MenuKit.Label(r, "Mode Question", p, new Vector2(0, -12), new Vector2(280, 16), "How will you play?", 11);
        var hint = MenuKit.Label(r, "Hint", p, new Vector2(0, -68), new Vector2(280, 14), NameHint, 9, color: MenuKit.DimText);

        // ---- the menu ------------------------------------------------------------------------
        var start = MenuKit.Group(r, "Start", root, Vector2.Zero, new Vector2(640, 360));
        var column = MenuKit.Group(r, "Menu Column", start.Transform, new Vector2(-200, -72), new Vector2(150, 150));
        var c = column.Transform;
        var welcome = MenuKit.Label(r, "Welcome Back", c, new Vector2(0, 76), new Vector2(200, 18), "", 12, color: MenuKit.Gold);

        bool havePlay = r.Scenes.Exists(SceneNames.House);
        // Play goes home behind the cover, through the loader that sends the player to the house
        var home = canvas.Owner.AddComponent<TeleportSystem>();
        // a step of 32 leaves the selection frame (15 wider and taller than its button) clear of the next button
        var play = MenuKit.Button(r, PlayButton, c, new Vector2(0, 46), new Vector2(130, 22),
            () => { if (havePlay) home.LoadSceneInStart(); else r.Scenes.Load(SceneNames.Forest); });
        var practice = MenuKit.Button(r, PracticeButton, c, new Vector2(0, 14), new Vector2(130, 22), () => r.Scenes.Load(SceneNames.Practice));
        practice.Interactable = r.Scenes.Exists(SceneNames.Practice);
        var settings = MenuKit.Button(r, SettingsButton, c, new Vector2(0, -18), new Vector2(130, 22), () => r.Find<MainMenu>()?.ShowSettings());
        // before quitting, what a run keeps and what it does not
        LeavePrompt leave = null!;
        var quit = MenuKit.Button(r, QuitButton, c, new Vector2(0, -50), new Vector2(130, 22),
            () => leave.Ask(RunKeeps.QuitTitle, RunKeeps.QuitBody, RunKeeps.QuitCaption, () => r.Find<MainMenu>()?.Quit()));

        // ---- content pages -------------------------------------------------------------------
        var pagesGroup = MenuKit.Group(r, "Pages", start.Transform, new Vector2(150, -70), new Vector2(270, 150));
        var pagesPanel = MenuKit.Panel(r, "Page Viewport", pagesGroup.Transform, Vector2.Zero, new Vector2(270, 150));
        // On the menu, not on the pages: it keeps zooming while the pages are hidden for a closer look.
        var pages = start.AddComponent<ContentManager>();
        pages.contentDisplay = pagesPanel;
        pages.pixelPerfect = camera;
        pages.useTimer = true;
        pages.autoMoveTime = 5f;
        var pageNumber = MenuKit.Label(r, "Page Number", pagesPanel.Transform, new Vector2(0, -60), new Vector2(80, 16), "", 10, color: MenuKit.DimText);
        for (int i = 0; i < Pages.Length; i++)
        {
            var (sheet, frame, caption, text) = Pages[i];
            var page = MenuKit.Group(r, "Page " + (i + 1), pagesPanel.Transform, new Vector2(0, 8), new Vector2(260, 120));
            var pic = MenuKit.Image(r, "Picture", page.Transform, new Vector2(-82, 4), new Vector2(80, 80), Color.White, content.Sprite(sheet, frame));
            pic.PreserveAspect = true;
            MenuKit.Label(r, "Title", page.Transform, new Vector2(44, 42), new Vector2(164, 18), caption, 13, TextAlign.Left, MenuKit.Gold);
            var body = MenuKit.Label(r, "Text", page.Transform, new Vector2(44, -2), new Vector2(164, 64), text, 10, TextAlign.TopLeft);
            body.Wrap = true;
            pages.contentPanels.Add(page);
        }
        pages.prevButton = MenuKit.Button(r, PreviousButton, pagesPanel.Transform, new Vector2(-116, -60), new Vector2(26, 20), () => { }, 12);
        pages.nextButton = MenuKit.Button(r, NextButton, pagesPanel.Transform, new Vector2(116, -60), new Vector2(26, 20), () => { }, 12);
        pagesGroup.AddComponent<PageNumber>().Bind(pages, pageNumber);

        UiButton zoom = null!;
        zoom = MenuKit.Button(r, ZoomInCaption, start.Transform, new Vector2(150, -160), new Vector2(110, 20), () =>
        {
            var caption = zoom.Owner.GetComponentInChildren<UiLabel>()!;
            bool zoomingIn = column.ActiveSelf;
            column.SetActive(!zoomingIn);
            pagesGroup.SetActive(!zoomingIn);
            if (zoomingIn)
            {
                focus.Position = new Vector3(lookAt, 0);
                pages.ZoomIN(ZoomedPixelsPerUnit);
                caption.Text = ZoomOutCaption;
            }
            else
            {
                pages.ZoomOut((int)PixelsPerUnit);
                focus.Position = new Vector3(ContentManager.HomePosition.X, ContentManager.HomePosition.Y, 0);
                caption.Text = ZoomInCaption;
            }
        }, 11);

        // The cursor for players without a mouse: shown to gamepad players on the menu.
        var cursor = MenuKit.Image(r, "Cursor", start.Transform, new Vector2(0, 40), new Vector2(12, 15), Color.White, content.Sprite("cursor", "arrow"));
        cursor.Rect.Pivot = new Vector2(0, 1);   // the tip is the point that selects
        var steer = cursor.Owner.AddComponent<MouseController>();
        steer.moveSpeed = 320f;
        // the arrow shows while keys or a pad steer it, and hides once the mouse moves
        steer.picture = cursor;

        // ---- the setup's choices ---------------------------------------------------------------
        UiButton gamepad = null!, touch = null!;
        void Finish()
        {
            welcome.Text = "Welcome, " + ShownName.Or(ui.inputName, PrefKeys.DefaultPlayerName0);
            setup.SetActive(false);
            start.SetActive(true);
            cursor.Owner.SetActive(ui.gamepad && !ui.touchscreen);
            play.Select();
        }
        void Choose(bool pad)
        {
            ui.InputName();
            if (ShownName.Of(ui.inputName).Length == 0)
            {
                hint.Text = NameMissing;
                nameField.Select();
                return;
            }
            if (pad) ui.ChooseGamepad();
            else ui.ChooseTouchScreen();
            Finish();
        }
        gamepad = MenuKit.Button(r, GamepadButton, p, new Vector2(-72, -40), new Vector2(136, 24), () => Choose(true), 11);
        touch = MenuKit.Button(r, TouchButton, p, new Vector2(72, -40), new Vector2(136, 24), () => Choose(false), 11);
        nameField.Submitted += _ =>
        {
            ui.InputName();
            gamepad.Select();
        };

        // the version, for a player's bug report, in the bottom right corner
        var version = MenuKit.Label(r, "Version", root, new Vector2(262, -172), new Vector2(110, 10), "v" + GameVersion.Short, 7, TextAlign.Right,
            MenuKit.DimText);

        // a window narrower than the picture: the column, the pages and the version move in from the sides
        var columnRect = column.GetComponent<UiRect>()!;
        var pagesRect = pagesGroup.GetComponent<UiRect>()!;
        var zoomRect = zoom.Owner.GetComponent<UiRect>()!;
        canvas.Owner.AddComponent<CanvasFit>().Fit = size =>
        {
            const float side = 8f;
            float half = size.X / 2, pagesX = MathF.Min(150f, half - side - pagesRect.Size.X / 2);
            columnRect.AnchoredPosition = new Vector2(-MathF.Min(200f, half - side - columnRect.Size.X / 2), columnRect.AnchoredPosition.Y);
            pagesRect.AnchoredPosition = new Vector2(pagesX, pagesRect.AnchoredPosition.Y);
            zoomRect.AnchoredPosition = new Vector2(pagesX, zoomRect.AnchoredPosition.Y);
            // the version hugs the corner
            version.Rect.AnchoredPosition = new Vector2(MathF.Min(262f, half - 3f - version.Rect.Size.X / 2), version.Rect.AnchoredPosition.Y);
        };

        leave = Templates.LeavePanel.Build(r, root);
        var highlight = MenuKit.Frame(r, root);
        highlight.Owner.SetActive(false);

        ui.Name = nameField;
        ui.Gamepad = gamepad;
        ui.Touch = touch;
        ui.Layout = setup;
        ui.startMenu = start;
        ui.Selected = highlight;
        ui.contentManager = pages;
        ui.buttons.AddRange([nameField, gamepad, touch, play, practice, settings, quit, pages.prevButton, pages.nextButton, zoom]);
        // the question's own buttons keep the focus while it asks
        leave.Owner.GetComponentsInChildren(ui.buttons, includeInactive: true);

        // After the setup has read the store: a returning player sees the menu with their name.
        canvas.Owner.AddComponent<MenuStart>().Bind(() =>
        {
            // The surviving menu's settings take part in the highlight too (found now: on a later
            // visit the menu built with this scene is a duplicate that removes itself).
            r.Find<MainMenu>()?.settingsPanel?.GetComponentsInChildren(ui.buttons, includeInactive: true);
            if (ui.Layout!.ActiveSelf) return;
            welcome.Text = "Welcome back, " + ShownName.Or(ui.inputName, PrefKeys.DefaultPlayerName0);
            cursor.Owner.SetActive(ui.gamepad && !ui.touchscreen);
            play.Select();
        });
    }

    static SceneObject Sprite(SceneBuilder b, string name, Sprite sprite, Vector3 position, string layer, int order, int tiles = 1)
    {
        var obj = b.Create(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        // Repeats the sprite sideways only: 4 times for the hills, once for the rest.
        r.Tiling = new Vector2(tiles, 1);
        return obj;
    }
}
