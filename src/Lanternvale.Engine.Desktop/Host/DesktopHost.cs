using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Lanternvale.Engine.Desktop.Input;
using Lanternvale.Engine.Desktop.Audio;
using Lanternvale.Engine.Desktop.Rendering;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Diagnostics;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lanternvale.Engine.Desktop.Host;

/// <summary>
/// The game window: feeds devices to the runtime, runs one runtime frame per window frame,
/// draws the world scaled by whole numbers where it can, then the interface on top.
/// </summary>
public class DesktopHost : Microsoft.Xna.Framework.Game
{
    public const string WindowTitle = "Lanternvale";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    readonly GraphicsDeviceManager _graphics;
    readonly HostOptions _options;
    readonly Func<Runtime> _takeRuntime;
    readonly Action<Runtime>? _start;
    SpriteBatch _batch = null!;
    RenderTarget2D? _world;
    RenderTarget2D? _frame;
    WorldRenderer _worldRenderer = null!;
    UiRenderer _ui = null!;
    FontLibrary _fonts = null!;
    readonly MonoGameInputFeed _input;
    readonly PendingAudioOutput _audio;
    readonly Task<(FontLibrary Fonts, IReadOnlyList<LogLine> Lines)> _fontsLoading;
    bool _fontsTaken;
    int _framesRun;
    readonly Queue<string> _screenshots = new();
    bool _wasToggleDown;
    bool _fullscreen;
    Rectangle _windowed = new(0, 0, DefaultWidth, DefaultHeight);
    bool _shutDown;

    /// <param name="start">Loads the first scene once the window and its device exist.</param>
    public DesktopHost(Runtime runtime, HostOptions options, Action<Runtime> start)
        : this(() => runtime, (runtime ?? throw new ArgumentNullException(nameof(runtime))).Log, options)
    {
        _start = start;
    }

    /// <summary>
    /// A window for a game still being made on a worker: the window opens meanwhile and asks for the
    /// runtime only once its device exists, just before the first frame.
    /// </summary>
    /// <param name="takeRuntime">
    /// Hands over the runtime with its first scene, waiting while it is being made; what it throws (a
    /// fault in the making) is thrown out of <c>Run</c>.
    /// </param>
    /// <param name="log">The log the runtime will write to; the window's own start writes there before it.</param>
    public DesktopHost(Func<Runtime> takeRuntime, Log log, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(takeRuntime);
        ArgumentNullException.ThrowIfNull(log);
        _takeRuntime = takeRuntime;
        _options = options;
        // The sound device opens beside the window's start and the first scene's load, and the fonts
        // are read there too; not sooner, beside the framework's own start, which that slows down.
        _audio = PendingAudioOutput.Start(log);
        _fontsLoading = LoadFontsAside();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.Frames == null,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The first frame is drawn as soon as it is ready rather than at the next tick of the fixed
        // step; the step is fixed from the frame after it.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = WindowTitle;
        _input = new MonoGameInputFeed(Window);
        Exiting += (_, _) => ShutDownRuntime();
    }

    Runtime? _runtime;

    string? _iconPath;
    Log? _iconLog;

    /// <summary>
    /// The window's icon (the title bar, the task switcher): the picture of a PNG file, set once the window
    /// is made. A file that cannot be read, or a platform that takes no icon, costs a warning in <paramref name="log"/>.
    /// </summary>
    public void UseIcon(string pngPath, Log log)
    {
        _iconPath = pngPath;
        _iconLog = log;
        if (_initialized) SetIcon(pngPath, log);
    }

    bool _initialized;

    bool SetIcon(string pngPath, Log log)
    {
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(pngPath), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (SdlNative.SetWindowIcon(Window.Handle, image.Data, image.Width, image.Height)) return true;
            log.Warning($"The window icon {pngPath} cannot be set here.");
        }
        catch (Exception e)   // the image decoder throws plain exceptions for a damaged file; an icon is never worth a stop
        {
            log.Warning($"The window icon {pngPath} cannot be read ({e.Message}).");
        }
        return false;
    }

    /// <summary>The runtime the window runs, taken once its device exists; from then on it is this thread's.</summary>
    public Runtime Runtime => _runtime ?? TakeRuntime();

    Runtime TakeRuntime()
    {
        var runtime = _takeRuntime();
        runtime.MakeCurrent();
        return _runtime = runtime;
    }

    /// <summary>Picture size the world is drawn at before whole-number scaling.</summary>
    public int ReferenceWidth { get; set; } = 640;
    public int ReferenceHeight { get; set; } = 360;

    public TextureCache Textures { get; private set; } = null!;

    /// <summary>Called before every runtime frame, e.g. to feed device state.</summary>
    public event Action<DesktopHost>? BeforeFrame;

    /// <summary>Called after the world and the interface are drawn (or the screen cover), with the batch free, to draw on top.</summary>
    public event Action<DesktopHost, SpriteBatch, int, int>? DrawOverlay;

    /// <summary>Raised once, when the first frame has been presented.</summary>
    public event Action? FirstFrameShown;

    /// <summary>Sets up painters for world drawables other than sprites.</summary>
    public WorldRenderer WorldRenderer => _worldRenderer;

    protected override void Initialize()
    {
        base.Initialize();
        _initialized = true;
        Window.Title = WindowTitle;
        if (_options.Fullscreen == true) SetFullscreen(true);
        Runtime.Display.SetSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        // the screen's own mode: the window may be smaller than the screen it is on
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        Runtime.Display.SetScreen(mode.Width, mode.Height);
        Runtime.Display.Fullscreen = _fullscreen;
        Runtime.Log.Info("Screen resolution: " + Runtime.Display.CurrentResolution);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        Textures = new TextureCache(GraphicsDevice);
        _fonts = TakeFonts();
        _worldRenderer = new WorldRenderer(Textures) { Painter = new WorldTextPainter(new WorldTextDrawer(_fonts, Textures)) };
        _ui = new UiRenderer(Textures, _fonts);
        _dev = new DevLayer(Textures, _fonts);
        OnDeviceReady();
        _start?.Invoke(Runtime);
        // before the first frame, and before the framework's first audio bookkeeping on this thread;
        // the voices the scene started are handed to the output as it is attached
        Runtime.Audio.Output = _audio.Take();
    }

    // what the fonts' loading had to say is logged once they are taken
    static Task<(FontLibrary Fonts, IReadOnlyList<LogLine> Lines)> LoadFontsAside() => Task.Run(() =>
    {
        var lines = new Log { WriteToConsole = false };
        return (FontLibrary.Load(log: lines), (IReadOnlyList<LogLine>)lines.Lines);
    });

    FontLibrary TakeFonts()
    {
        _fontsTaken = true;
        var (fonts, lines) = _fontsLoading.GetAwaiter().GetResult();
        foreach (var line in lines)
        {
            if (line.Level == LogLevel.Error) Runtime.Log.Error(line.Message);
            else if (line.Level == LogLevel.Warning) Runtime.Log.Warning(line.Message);
            else Runtime.Log.Info(line.Message);
        }
        return fonts;
    }

    /// <summary>Lets a subclass or the game create its device-bound parts before the first scene.</summary>
    protected virtual void OnDeviceReady() { }

    protected override void Update(XnaGameTime gameTime)
    {
        // the framework makes the window anew as it starts and sets its own icon: ours goes on the one that stays
        if (_iconPath != null && _framesRun == 0) SetIcon(_iconPath, _iconLog!);
        HandleWindowKeys();
        if (Runtime.Display.TargetFrameRate > 0)
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(Runtime.Display.TargetFrameRate, 10, 240));
        long started = Overlay.Visible ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // a playback hands the runtime its recorded frames; once it ends, the devices play on from there
        bool played = PlayFrame is { } play && (play() || (PlayFrame = null) != null);
        if (!played)
        {
            _input.Poll(Runtime.Input);
            BeforeFrame?.Invoke(this);
            Runtime.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        }
        if (Overlay.Visible) _updateSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        _framesRun++;
        // A picture asked for shows this very frame: on a busy machine several updates run before a
        // draw, and the next one may already have moved on, or quit.
        if (_screenshots.Count > 0)
        {
            RenderFrame();
            GraphicsDevice.SetRenderTarget(null);
            while (_screenshots.Count > 0) SaveScreenshot(_frame!, _screenshots.Dequeue());
        }
        if (Runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    void HandleWindowKeys()
    {
        if (Runtime.Display.TakeFullscreenRequest() is bool wanted) SetFullscreen(wanted);
        if (_options.FollowFocus) Runtime.Display.HasFocus = IsActive;
        if (!IsActive) return;
        var k = Keyboard.GetState();
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool toggle = k.IsKeyDown(Keys.F11) || alt && k.IsKeyDown(Keys.Enter);
        if (toggle && !_wasToggleDown) SetFullscreen(!_fullscreen);
        _wasToggleDown = toggle;
        if (Pressed(k, Keys.F3, ref _wasF3)) Overlay.Toggle();
        if (Pressed(k, Keys.F12, ref _wasF12)) SaveScreenshotKey();
        if (Pressed(k, Keys.F8, ref _wasF8) && BugBundleKey is { } bundle) Toasts.Show(bundle());
    }

    bool _wasF3, _wasF8, _wasF12;
    double _updateSeconds;

    static bool Pressed(KeyboardState k, Keys key, ref bool wasDown)
    {
        bool down = k.IsKeyDown(key);
        bool pressed = down && !wasDown;
        wasDown = down;
        return pressed;
    }

    /// <summary>
    /// Plays a recorded frame into the runtime instead of the devices' (a replay's playback); false when
    /// none is left, and from then on the devices play.
    /// </summary>
    public Func<bool>? PlayFrame { get; set; }

    /// <summary>The developers' overlay, F3.</summary>
    public DebugOverlay Overlay { get; } = new();

    /// <summary>Messages shown over the picture for a few seconds.</summary>
    public Toasts Toasts { get; } = new();

    /// <summary>Where F12 puts its pictures (the data folder's "screenshots"); none while unset.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>What F8 does (writes a bug bundle); returns what the toast says.</summary>
    public Func<string>? BugBundleKey { get; set; }

    /// <summary>F12: this frame's picture into the screenshots folder, named by the date and time, and a toast naming it.</summary>
    void SaveScreenshotKey()
    {
        if (ScreenshotFolder == null) return;
        var name = "lanternvale-" + DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Replays.ReplayRecorder.FreeName(ScreenshotFolder, name, ".png");
        RenderFrame();
        GraphicsDevice.SetRenderTarget(null);
        Toasts.Show(TrySaveScreenshot(_frame!, path)
            ? "Screenshot saved: " + Path.Combine(Path.GetFileName(ScreenshotFolder), Path.GetFileName(path))
            : "The screenshot could not be saved (see the log).");
    }

    /// <summary>
    /// Fullscreen is a borderless window laid over the whole screen with a back buffer of the
    /// screen's size; the picture is then scaled up and letterboxed like in any window. Unlike the
    /// platform's own fullscreen flag this also works where no window manager honours that flag (a
    /// bare X server), which otherwise leaves the window as it was with a screen-sized buffer cropped
    /// into it. Leaving fullscreen puts the window back where and as large as it was.
    /// </summary>
    public void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on)
        {
            var bounds = Window.ClientBounds;
            _windowed = new Rectangle(Window.Position.X, Window.Position.Y, Math.Max(1, bounds.Width), Math.Max(1, bounds.Height));
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowed.Width;
            _graphics.PreferredBackBufferHeight = _windowed.Height;
        }
        _graphics.ApplyChanges();
        if (!on) Window.Position = _windowed.Location;
        _fullscreen = on;
        Runtime.Display.Fullscreen = on;
    }

    /// <summary>Whether the window covers the screen.</summary>
    public bool IsFullscreen => _fullscreen;

    protected override void Draw(XnaGameTime gameTime)
    {
        long started = Overlay.Visible ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        var picture = PlacePicture();
        Runtime.UI.PrepareForDraw(picture.Width, picture.Height);
        // Under a screen cover only the cover and what lies on it are drawn. Once, after the first
        // frame is on screen, everything is drawn under it anyway, so the driver's first uploads
        // and shader work happen while nothing moves, not on the first frame the cover lifts.
        bool coverOnly = Runtime.UI.CoverIndex >= 0 && (_hiddenDrawn || !_firstFrameShown);
        bool last = _options.Frames is int limit && _framesRun >= limit;
        // the frame that draws all under an opaque cover is as hidden as one that draws only the cover
        _drewCoverOnly = Runtime.UI.CoverIndex >= 0;
        if (coverOnly)
        {
            // a screenshot is the frame target's picture, drawn in full: the same pixels, as the cover hides the rest
            if (last && _options.Screenshot != null) RenderLaidOut(picture);
            DrawCoverOnly(picture);
        }
        else
        {
            RenderLaidOut(picture);
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(XnaColor.Black);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
            _batch.Draw(_frame!, new Vector2(picture.X, picture.Y), XnaColor.White);
            _batch.End();
        }

        DrawDevLayer(picture, coverOnly);
        if (last)
        {
            if (_options.Screenshot != null) SaveScreenshot(_frame!, _options.Screenshot);
            Exit();
        }
        double now = System.Diagnostics.Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        Toasts.Advance(now);
        if (Overlay.Visible) Overlay.Frame(Runtime, _updateSeconds, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, now);
        base.Draw(gameTime);
        IsFixedTimeStep = true;
    }

    readonly long _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    DevLayer _dev = null!;

    // what the host draws itself (toasts, the overlay) grows with the picture and the interface size
    float DevScale(PictureLayout picture) => picture.Height / (float)Math.Max(1, ReferenceHeight) * Runtime.UI.InterfaceScale;

    /// <summary>Toasts over the window's picture, never in a screenshot; the overlay too where the frame target is not drawn.</summary>
    void DrawDevLayer(PictureLayout picture, bool coverOnly)
    {
        if (Toasts.Count == 0 && !(coverOnly && Overlay.Visible)) return;
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(picture.X, picture.Y, picture.Width, picture.Height);
        if (coverOnly) _dev.DrawOverlay(_batch, Overlay, picture.Width, DevScale(picture));
        _dev.DrawToasts(_batch, Toasts, picture.Width, picture.Height, DevScale(picture));
    }

    /// <summary>The screen cover straight into the window: a flat colour is a clear.</summary>
    void DrawCoverOnly(PictureLayout picture)
    {
        var ui = Runtime.UI;
        if (Runtime.MainCamera is { } camera) camera.ViewPixels = new System.Numerics.Vector2(picture.ViewWidth, picture.ViewHeight);
        var pp = GraphicsDevice.PresentationParameters;
        bool fills = picture.X <= 0 && picture.Y <= 0 && picture.Width >= pp.BackBufferWidth && picture.Height >= pp.BackBufferHeight;
        GraphicsDevice.SetRenderTarget(null);
        // a clear keeps to the viewport, which is not the window's until a target has been set and unset
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Clear(fills ? TextureCache.Premultiply(ui.DrawList[ui.CoverIndex].DrawColor) : XnaColor.Black);
        int from = fills ? ui.CoverIndex + 1 : ui.CoverIndex;
        var viewport = new Viewport(picture.X, picture.Y, picture.Width, picture.Height);
        _ui.DrawLaidOut(_batch, GraphicsDevice, Runtime, viewport, from);
        if (DrawOverlay == null) return;
        GraphicsDevice.Viewport = viewport;
        DrawOverlay(this, _batch, picture.Width, picture.Height);
    }

    protected override void EndDraw()
    {
        base.EndDraw();   // presents the frame
        if (_options.ReportFirstFrame) ReportMoments();
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        FirstFrameShown?.Invoke();
    }

    // Start-up measurements: when the first frame, the first frame past the cover and the first frame
    // with a control taking the keys reached the screen.
    void ReportMoments()
    {
        if (!_firstFrameShown) Report(HostOptions.FirstFrameLine);
        if (!_sceneShownReported && !_drewCoverOnly)
        {
            _sceneShownReported = true;
            Report(HostOptions.SceneShownLine);
        }
        if (!_inputReported && Runtime.UI.CurrentSelection != null)
        {
            _inputReported = true;
            Report(HostOptions.InputAnsweredLine);
        }
    }

    static void Report(string line)
    {
        long micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / (TimeSpan.TicksPerMillisecond / 1000);
        Console.Out.WriteLine(line + micros.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    bool _firstFrameShown;
    bool _hiddenDrawn;
    bool _drewCoverOnly;
    bool _sceneShownReported;
    bool _inputReported;

    /// <summary>True once a frame has been presented.</summary>
    public bool HasShownAFrame => _firstFrameShown;

    /// <summary>Draws the world and the interface into the frame target, as the window will show it.</summary>
    void RenderFrame()
    {
        var picture = PlacePicture();
        Runtime.UI.PrepareForDraw(picture.Width, picture.Height);
        RenderLaidOut(picture);
    }

    /// <summary>
    /// The world is drawn at the reference size and the picture grown by a whole number where the
    /// window allows, letterboxed; the interface is laid out over the picture, not the window, so
    /// it grows with it and keeps its place in fullscreen.
    /// </summary>
    PictureLayout PlacePicture()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        var picture = PictureLayout.Fit(w, h, Math.Max(1, ReferenceWidth), Math.Max(1, ReferenceHeight));
        Picture = picture;
        Runtime.Display.SetSize(picture.Width, picture.Height, Runtime.Display.RefreshRate);
        _input.PointerOrigin = new System.Numerics.Vector2(picture.X, picture.Y);
        return picture;
    }

    /// <summary>The world and the laid-out interface into the frame target.</summary>
    void RenderLaidOut(PictureLayout picture)
    {
        int rw = Math.Max(1, picture.ViewWidth), rh = Math.Max(1, picture.ViewHeight);
        _world = EnsureTarget(_world, rw, rh);
        _frame = EnsureTarget(_frame, picture.Width, picture.Height);

        GraphicsDevice.SetRenderTarget(_world);
        _worldRenderer.Draw(_batch, Runtime, Runtime.MainCamera, rw, rh);

        GraphicsDevice.SetRenderTarget(_frame);
        GraphicsDevice.Clear(XnaColor.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(_world, new Rectangle(0, 0, picture.Width, picture.Height), XnaColor.White);
        _batch.End();
        _ui.DrawLaidOut(_batch, GraphicsDevice, Runtime, new Viewport(0, 0, picture.Width, picture.Height), 0);
        DrawOverlay?.Invoke(this, _batch, picture.Width, picture.Height);
        _dev.DrawOverlay(_batch, Overlay, picture.Width, DevScale(picture));
        _hiddenDrawn = true;
    }

    /// <summary>Where the last frame's picture sat in the window.</summary>
    public PictureLayout Picture { get; private set; }

    /// <summary>True once a screenshot could not be written; the game then ends with a failure code.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Saves the frame just run as PNG, drawn at the end of its update (automation and tests).</summary>
    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    RenderTarget2D EnsureTarget(RenderTarget2D? target, int w, int h)
    {
        if (target != null && target.Width == w && target.Height == h) return target;
        target?.Dispose();
        return new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
    }

    void SaveScreenshot(RenderTarget2D target, string path)
    {
        if (!TrySaveScreenshot(target, path, LogLevel.Error)) ScreenshotFailed = true;
    }

    // a picture the player asked for (F12) that cannot be written is a warning, not a fault of the game
    bool TrySaveScreenshot(RenderTarget2D target, string path, LogLevel failure = LogLevel.Warning)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(path);
            target.SaveAsPng(stream, target.Width, target.Height);
            Runtime.Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Write(failure, $"Screenshot {path} cannot be written: {e.Message}");
            return false;
        }
    }

    void ShutDownRuntime()
    {
        if (_shutDown || _runtime == null) return;
        _shutDown = true;
        Runtime.Shutdown();
    }

    protected override void UnloadContent()
    {
        Textures?.Dispose();
        _fonts?.Dispose();
        _input.Dispose();
        _world?.Dispose();
        _frame?.Dispose();
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _audio.Dispose();
            if (!_fontsTaken) _fontsLoading.GetAwaiter().GetResult().Fonts.Dispose();
        }
        base.Dispose(disposing);
    }
}
