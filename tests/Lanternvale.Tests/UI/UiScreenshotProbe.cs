/*
 * Builds a fixed settings canvas and a world text in a real window and either photographs it twice
 * or lets a person drive it for a while. Run and RunLive both start ScreenshotGame; a path selects
 * the picture mode, a positive number of seconds the live mode. LoadContent sets up the engine
 * runtime and the canvas, Update advances the runtime, and Draw paints and, in picture mode,
 * counts frames to decide when to save and quit. The public layout and colour constants feed
 * BuildCanvas, so a change to them moves both the drawing and whatever is checked against it.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Texture = Lanternvale.Engine.Rendering.Texture;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;
using EngineColor = Lanternvale.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Lanternvale.Tests.UI;

/// <summary>
/// Child-process side: opens a window, draws a small settings canvas over a world text, and
/// saves the window's picture as PNG. By hand, with DLL the built Lanternvale.Tests.dll:
/// <c>LANTERNVALE_TEST_PROBE=ui-screenshot LANTERNVALE_PROBE_OUT=/tmp/ui.png DOTNET_STARTUP_HOOKS=$DLL xvfb-run -a dotnet exec $DLL</c>
/// (also writes /tmp/ui-editing.png). With LANTERNVALE_TEST_PROBE=ui-live (and optionally
/// LANTERNVALE_PROBE_SECONDS) the canvas runs on the real mouse, keyboard and gamepad instead.
/// </summary>
static class UiScreenshotProbe
{
    public const int Width = 960, Height = 540;
    /// <summary>
    /// Both axes agree, 960 / 640 and 540 / 360, so one factor turns canvas units into window
    /// pixels.
    /// </summary>
    public const float Scale = 1.5f;   // 960 × 540 over a 640 × 360 reference

    // Canvas-unit layout the test checks pixels against, from the top left as on the screen.
    public static readonly EngineColor Backdrop = new(0.07f, 0.08f, 0.12f);
    public static readonly EngineColor Panel = new(0.16f, 0.18f, 0.26f);
    public static readonly EngineColor ButtonColor = new(0.25f, 0.42f, 0.65f);
    public static readonly EngineColor TitleColor = new(1f, 0.85f, 0.5f);
    public static readonly EngineColor Track = new(0.1f, 0.1f, 0.13f);
    public static readonly EngineColor FillColor = new(0.4f, 0.8f, 0.5f);
    public static readonly EngineColor BarColor = new(0.85f, 0.2f, 0.2f);
    public static readonly EngineColor DamageColor = new(1f, 0.2f, 0.2f);
    /// <summary>
    /// Times Scale this covers the pixels from (165, 30) to (795, 510). Child positions elsewhere
    /// in this list are measured from the canvas corner too, not from the panel.
    /// </summary>
    public static readonly RectF PanelRect = new(110, 20, 420, 320);
    public static readonly RectF TitleRect = new(120, 30, 400, 40);
    public static readonly RectF[] ButtonRects = { new(220, 85, 200, 36), new(220, 130, 200, 36), new(220, 175, 200, 36) };
    public static readonly RectF SliderRect = new(300, 232, 180, 14);
    public const float SliderValue = 0.6f;
    public static readonly RectF FieldRect = new(160, 270, 180, 26);
    public static readonly RectF IconRect = new(130, 30, 48, 48);
    public static readonly RectF BarRect = new(160, 312, 200, 10);
    /// <summary>
    /// Of the bar's 200 units 140 are filled, which is 210 pixels in the window.
    /// </summary>
    public const float BarFill = 0.7f;
    /// <summary>
    /// With the camera at the origin this lands at pixel (480 + 11 × 32, 270) = (832, 270), to the
    /// right of the panel's edge at 795, so the canvas doesn't cover that point.
    /// </summary>
    public static readonly Vector2 DamageWorld = new(11f, 0f);
    public const float PixelsPerUnit = 32f;

    /// <summary>The second picture, taken while the name field is being edited.</summary>
    public static string EditingPath(string path) => Path.ChangeExtension(path, null) + "-editing.png";

    public static readonly EngineColor FieldText = new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// Returns 2 without an output path, 0 once both pictures are written and 1 if the window
    /// closed before that. The call to the game's Run blocks until it exits, so Saved is final when
    /// it is read.
    /// </summary>
    public static int Run()
    {
        var path = Environment.GetEnvironmentVariable(DesktopProbe.OutVariable);
        if (string.IsNullOrEmpty(path)) return 2;
        using var game = new ScreenshotGame(path, liveSeconds: 0);
        game.Run();
        return game.Saved ? 0 : 1;
    }

    /// <summary>
    /// The same canvas fed by the real devices for a while (for driving by hand or by a tool):
    /// prints every click and, at the end, the name field's text.
    /// </summary>
    public static int RunLive()
    {
        // A missing or unreadable setting falls back to 10 seconds.
        var seconds = float.TryParse(Environment.GetEnvironmentVariable("LANTERNVALE_PROBE_SECONDS"), out var s) ? s : 10f;
        using var game = new ScreenshotGame(null, seconds);
        game.Run();
        return 0;
    }

    /// <summary>The icon: an eight by eight lantern in four colours.</summary>
    public static Texture LanternTexture()
    {
        string[] rows =
        {
            "..aaaa..",
            ".a....a.",
            "..bbbb..",
            ".bccccb.",
            ".bccccb.",
            ".bccccb.",
            "..bbbb..",
            "...aa...",
        };
        var tex = new Texture("lantern", 8, 8);
        // The first string is row y = 0. Three letters have a colour and any other character
        // becomes clear, so the dots let the panel show through.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                tex.SetPixel(x, y, rows[y][x] switch
                {
                    'a' => new EngineColor(0.55f, 0.45f, 0.3f),
                    'b' => new EngineColor(0.35f, 0.3f, 0.25f),
                    'c' => new EngineColor(1f, 0.8f, 0.3f),
                    _ => EngineColor.Clear,
                });
        return tex;
    }

    /// <summary>
    /// Needs a runtime but no window or graphics device. All the controls hang directly under the
    /// canvas; only captions, slider parts, the field's text and the check mark are children of a
    /// control.
    /// </summary>
    public static void BuildCanvas(Runtime runtime)
    {
        var canvasObj = runtime.CreateObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        // Halfway between matching width and height. At this window size both ratios are 1.5, so
        // the blend makes no difference, but it would in a window of another shape.
        canvas.MatchWidthOrHeight = 0.5f;
        var root = canvasObj.Transform;

        Image(runtime, "Panel", PanelRect, root).Color = Panel;
        var title = Label(runtime, "Title", TitleRect, root, "Lanternvale", 28, TextAlign.Center);
        title.Color = TitleColor;
        var icon = Image(runtime, "Icon", IconRect, root);
        // Eight texels over 48 units are 6 units each, or 9 window pixels, so the icon's blocks
        // stay whole pixels.
        icon.Sprite = Sprite.Whole(LanternTexture(), 8);
        icon.PreserveAspect = true;

        string[] captions = { "Play", "Settings", "Quit" };
        var buttons = new UiButton[3];
        for (int i = 0; i < 3; i++)
        {
            var img = Image(runtime, captions[i], ButtonRects[i], root);
            img.Color = ButtonColor;
            buttons[i] = img.Owner.AddComponent<UiButton>();
            // The empty rectangle is only a start value; Stretch on the next line ties the caption
            // to its button's size.
            var caption = Label(runtime, "Caption", new RectF(0, 0, 0, 0), img.Transform, captions[i], 18, TextAlign.Center);
            caption.Rect.Stretch();
        }
        // One button is disabled and another selected, so a single picture holds the disabled,
        // selected and plain looks together.
        buttons[2].Interactable = false;
        buttons[0].Select();

        Label(runtime, "Music label", new RectF(160, 228, 130, 22), root, "Music volume", 14, TextAlign.Left);
        var track = Image(runtime, "Music", SliderRect, root);
        track.Color = Track;
        var slider = track.Owner.AddComponent<UiSlider>();
        // Fill and handle each sit in an area stretched over the track, so the slider can place
        // them relative to the track's full size.
        var fillArea = runtime.CreateObject("Fill Area", track.Transform).AddComponent<UiRect>().Stretch();
        var fill = runtime.CreateObject("Fill", fillArea.Transform).AddComponent<UiRect>().Stretch();
        fill.Owner.AddComponent<UiImage>().Color = FillColor;
        var handleArea = runtime.CreateObject("Handle Area", track.Transform).AddComponent<UiRect>().Stretch();
        var handle = runtime.CreateObject("Handle", handleArea.Transform).AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(8, 6);
        handle.Owner.AddComponent<UiImage>().Color = EngineColor.White;
        // Both parts are handed over before Value is set, so the slider already has them when the
        // value arrives.
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = SliderValue;

        var fieldBack = Image(runtime, "Name", FieldRect, root);
        fieldBack.Color = new EngineColor(0.93f, 0.92f, 0.86f);
        var field = fieldBack.Owner.AddComponent<UiTextField>();
        var text = Label(runtime, "Text", new RectF(0, 0, 0, 0), fieldBack.Transform, "", 16, TextAlign.Left);
        text.Rect.Stretch(5);
        text.Color = FieldText;
        // The label is attached before the text is set, for the same reason as with the slider.
        field.TextLabel = text;
        field.Text = "Rina";

        var box = Image(runtime, "Fullscreen", new RectF(360, 270, 26, 26), root);
        box.Color = new EngineColor(0.93f, 0.92f, 0.86f);
        var toggle = box.Owner.AddComponent<UiToggle>();
        // Placed relative to the box: 6 + 14 + 6 = 26, so the mark is centred in it.
        var mark = Image(runtime, "Check", new RectF(6, 6, 14, 14), box.Transform);
        mark.Color = ButtonColor;
        toggle.Checkmark = mark;
        toggle.IsOn = true;
        Label(runtime, "Fullscreen label", new RectF(394, 272, 120, 22), root, "Fullscreen", 14, TextAlign.Left);

        var bar = Image(runtime, "Health", BarRect, root);
        bar.Color = BarColor;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = BarFill;

        var note = Label(runtime, "Note", new RectF(380, 300, 140, 36), root,
            "A long note that wraps inside its box.", 11, TextAlign.TopLeft);
        note.Wrap = true;
    }

    /// <summary>
    /// Converts a rectangle measured down from the parent's top left into the canvas's upward y:
    /// the anchor (0, 1) is the top left corner and the offset's y is negated, so the panel's (110,
    /// 20) becomes (110, -20).
    /// </summary>
    static UiImage Image(Runtime runtime, string name, RectF r, Transform parent)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(r.X, -r.Y), new Vector2(r.Width, r.Height));
        return obj.AddComponent<UiImage>();
    }

    /// <summary>
    /// Uses the same placement as Image, relative to the parent given. Wrapping is left at its
    /// default, and a caller that needs it sets it afterwards.
    /// </summary>
    static UiLabel Label(Runtime runtime, string name, RectF r, Transform parent, string text, float size, TextAlign align)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(r.X, -r.Y), new Vector2(r.Width, r.Height));
        var label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        return label;
    }

    sealed class ScreenshotGame : Microsoft.Xna.Framework.Game
    {
        /// <summary>
        /// Null in live mode, which is what keeps Draw from saving and from ending the run.
        /// </summary>
        readonly string? _path;
        readonly float _liveSeconds;
        readonly GraphicsDeviceManager _graphics;
        /// <summary>
        /// Created only in live mode. While it is null no real device reaches the runtime, so a
        /// stray mouse move can't alter the pictures.
        /// </summary>
        Lanternvale.Engine.Desktop.Input.MonoGameInputFeed? _input;
        double _elapsed;
        Runtime _runtime = null!;
        SpriteBatch _batch = null!;
        TextureCache _textures = null!;
        FontLibrary _fonts = null!;
        UiRenderer _ui = null!;
        WorldTextDrawer _worldText = null!;
        WorldText _damage = null!;
        int _frames;
        /// <summary>
        /// Sums what the interface drawing allocates from the second frame on; printed at the end
        /// for the parent process to read.
        /// </summary>
        long _steadyDrawBytes;

        public ScreenshotGame(string? path, float liveSeconds)
        {
            _path = path;
            _liveSeconds = liveSeconds;
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Width,
                PreferredBackBufferHeight = Height,
                SynchronizeWithVerticalRetrace = false,
            };
            // With neither a fixed step nor a wait for the display, the few frames of picture mode
            // run as fast as they can.
            IsFixedTimeStep = false;
        }

        /// <summary>
        /// Becomes true only after the second picture, so a window closed early reports failure.
        /// </summary>
        public bool Saved { get; private set; }

        protected override void LoadContent()
        {
            var log = new Log();
            _runtime = new Runtime(new RuntimeOptions { Log = log });
            // Must match the back buffer, since the canvas is scaled from the display size but
            // drawn into the window.
            _runtime.Display.SetSize(Width, Height);
            _batch = new SpriteBatch(GraphicsDevice);
            _textures = new TextureCache(GraphicsDevice);
            _fonts = FontLibrary.Load(log: log);
            _ui = new UiRenderer(_textures, _fonts);
            _worldText = new WorldTextDrawer(_fonts);
            BuildCanvas(_runtime);
            var damage = _runtime.CreateObject("Damage");
            damage.Transform.Position = new Vector3(DamageWorld, 0);
            _damage = damage.AddComponent<WorldText>();
            _damage.Text = "12";
            _damage.FontSize = 0.75f;
            _damage.Color = DamageColor;
            if (_liveSeconds > 0)
            {
                // The game's own path: devices into the input system, the interface reads it.
                _input = new Lanternvale.Engine.Desktop.Input.MonoGameInputFeed(Window);
                // The name is read once, at subscription, so the message keeps the name the button
                // had then.
                foreach (var b in _runtime.FindAll<UiButton>()) { var name = b.Name; b.Clicked += () => Console.WriteLine("clicked " + name); }
                _runtime.FindFirst<UiSlider>()!.ValueChanged += v => Console.WriteLine($"slider {v:0.00}");
                _runtime.FindFirst<UiTextField>()!.Select();
                // Tells whoever drives the window that the handlers are attached and input will be
                // noticed.
                Console.WriteLine("ready");
            }
        }

        protected override void Update(XnaGameTime gameTime)
        {
            // Polled before the frame runs, so the frame sees the newest input and not that of the
            // previous pass.
            _input?.Poll(_runtime.Input);
            // The runtime advances a fixed sixtieth per update whatever the machine's speed, while
            // the live time limit below counts real elapsed time.
            _runtime.Frame(1f / 60f);
            _elapsed += gameTime.ElapsedGameTime.TotalSeconds;
            if (_liveSeconds > 0 && _elapsed >= _liveSeconds)
            {
                Console.WriteLine("text " + _runtime.FindFirst<UiTextField>()!.Text);
                Exit();
            }
            base.Update(gameTime);
        }

        protected override void Draw(XnaGameTime gameTime)
        {
            GraphicsDevice.Clear(new XnaColor(Backdrop.R, Backdrop.G, Backdrop.B));
            // Camera at the origin: world units to window pixels, y up in the world and down on screen.
            var worldToScreen = XnaMatrix.CreateScale(PixelsPerUnit, -PixelsPerUnit, 1f) * XnaMatrix.CreateTranslation(Width / 2f, Height / 2f, 0f);
            // The world text goes into a batch of its own that ends before the interface is drawn,
            // so the canvas lies over the world.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
            _worldText.Draw(_batch, _damage, worldToScreen, PixelsPerUnit);
            _batch.End();
            // Brackets only the interface drawing on this thread; the world text above and the
            // saving below stay out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ui.Draw(_batch, GraphicsDevice, _runtime, Width, Height);
            // The first frame builds glyph atlases and text layouts; later ones should allocate nothing.
            if (_frames > 0) _steadyDrawBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            // Counted before the tests below, so 5 means the fifth frame drawn.
            _frames++;
            if (_path == null) { }
            else if (_frames == 5)
            {
                // Saved while the finished frame is still in the back buffer, before it is
                // presented. Selecting the field afterwards keeps the caret out of this picture.
                Save(_path);
                // Then the name field takes the selection and shows its caret.
                _runtime.FindFirst<UiTextField>()!.Select();
            }
            else if (_frames == 8)
            {
                // Three frames after the selection, enough for the field to update and be drawn
                // with its caret.
                Save(EditingPath(_path));
                // Covers seven draws, frames 2 to 8, including those after the field was selected.
                Console.WriteLine($"steady draw allocated {_steadyDrawBytes}");
                Saved = true;
                Exit();
            }
            base.Draw(gameTime);
        }

        /// <summary>
        /// Copies the back buffer through a temporary texture, because the PNG writer belongs to
        /// Texture2D. The size comes from the device and not from the constants, since the array
        /// must hold exactly the pixels the buffer has, 518,400 at 960 × 540.
        /// </summary>
        void Save(string path)
        {
            var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
            var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var data = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(data);
            using var shot = new Texture2D(GraphicsDevice, w, h);
            shot.SetData(data);
            // The path is made absolute first, because a bare file name has no directory part to
            // create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var file = File.Create(path);
            shot.SaveAsPng(file, w, h);
        }

        protected override void UnloadContent()
        {
            // There is no input feed to release in picture mode, hence the null check.
            _input?.Dispose();
            _textures.Dispose();
            _fonts.Dispose();
            _batch.Dispose();
        }
    }
}
