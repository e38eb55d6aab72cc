namespace Lanternvale.Engine;

/// <summary>The screen the game is shown on, as the host reports it, and the frame-rate wish.</summary>
public sealed class Display
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int RefreshRate { get; private set; } = 60;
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

    /// <summary>The current resolution in text form, e.g. "1280 x 720 @ 60Hz".</summary>
    public string CurrentResolution => $"{Width} x {Height} @ {RefreshRate}Hz";

    public void SetSize(int width, int height, int refreshRate = 60)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        RefreshRate = refreshRate > 0 ? refreshRate : 60;
    }
}
