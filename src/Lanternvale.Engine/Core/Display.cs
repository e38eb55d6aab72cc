namespace Lanternvale.Engine;

/// <summary>
/// The picture the game draws into (the window's, which lays out the interface) and the screen it is
/// shown on, as the host reports them, and the frame-rate wish.
/// </summary>
public sealed class Display
{
    /// <summary>The drawing area's size in pixels: the window's, or the whole screen in fullscreen.</summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int RefreshRate { get; private set; } = 60;
    /// <summary>The screen's own size, whatever the window's; headless it is the drawing area's.</summary>
    public int ScreenWidth => _screenWidth > 0 ? _screenWidth : Width;
    public int ScreenHeight => _screenHeight > 0 ? _screenHeight : Height;

    int _screenWidth, _screenHeight;
    public bool Fullscreen { get; set; }

    /// <summary>Whether the window has the keyboard focus; the host keeps it current (headless: always).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    bool? _fullscreenWanted;

    /// <summary>Asks the host to switch the window to fullscreen or back, on its next frame.</summary>
    public void RequestFullscreen(bool on) => _fullscreenWanted = on;

    /// <summary>The pending window-mode request, cleared by reading it (for the host).</summary>
    public bool? TakeFullscreenRequest()
    {
        var wanted = _fullscreenWanted;
        _fullscreenWanted = null;
        return wanted;
    }

    /// <summary>The screen's current resolution in text form, e.g. "1920 x 1200 @ 60Hz".</summary>
    public string CurrentResolution => $"{ScreenWidth} x {ScreenHeight} @ {RefreshRate}Hz";

    /// <summary>The screen's size as the host finds it (the desktop's mode, not the window's).</summary>
    public void SetScreen(int width, int height, int refreshRate = 0)
    {
        _screenWidth = Math.Max(0, width);
        _screenHeight = Math.Max(0, height);
        if (refreshRate > 0) RefreshRate = refreshRate;
    }

    public void SetSize(int width, int height, int refreshRate = 60)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        RefreshRate = refreshRate > 0 ? refreshRate : 60;
    }
}
