using System.Numerics;
using System.Runtime.InteropServices;
using Lanternvale.Engine;
using Lanternvale.Tests.Journeys;

namespace Lanternvale.Tests.Window;

/// <summary>
/// The X display's own pointer, pressed through its test extension and moved either as a mouse moves it
/// (a device's motion, which the server also reports as raw input) or as desktop tools move it (a warp:
/// the pointer jumps, no device moved). The events reach the game through the server, the window's
/// library and the framework, not through the virtual devices. Use it only on a display of the test's own.
/// </summary>
sealed class DisplayPointer : JourneyPointer, IDisposable
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    readonly nint _display;
    readonly Func<Vector2> _pictureOrigin;
    readonly bool _warp;

    /// <param name="pictureOrigin">Where the picture's top left lies on the screen, asked at every move.</param>
    /// <param name="warp">Moves are warps of the pointer rather than a device's motion.</param>
    public DisplayPointer(Func<Vector2> pictureOrigin, bool warp)
    {
        _pictureOrigin = pictureOrigin;
        _warp = warp;
        _display = XOpenDisplay(null);
        if (_display == 0) throw new InvalidOperationException("No X display to point on (DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")");
        if (XTestQueryExtension(_display, out _, out _, out _, out _) == 0)
            throw new InvalidOperationException("The X display has no test extension to send pointer events with");
    }

    public override void MoveTo(Runtime runtime, Vector2 picturePoint)
    {
        var p = _pictureOrigin() + picturePoint;
        int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
        if (_warp) XWarpPointer(_display, 0, XDefaultRootWindow(_display), 0, 0, 0, 0, x, y);
        else XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);   // with the server before the frame ends: the window reads it on the next one
    }

    public override void Button(Runtime runtime, bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport(X11)] static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XWarpPointer(nint display, nuint from, nuint to, int fromX, int fromY, uint fromWidth, uint fromHeight, int x, int y);
    [DllImport(Xtst)] static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
