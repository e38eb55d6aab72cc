namespace Lanternvale.Engine.Desktop.Host;

/// <summary>Whether there is a display for the window to appear on.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be shown, or null when one can (or the platform does not say).</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable);

    public static string? Missing(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // an explicitly chosen video driver (offscreen rendering, say) is the caller's own decision
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }
}
