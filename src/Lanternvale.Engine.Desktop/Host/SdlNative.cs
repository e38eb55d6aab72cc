using System.Runtime.InteropServices;

namespace Lanternvale.Engine.Desktop.Host;

/// <summary>
/// The few calls of the framework's own SDL library that the framework does not offer: the window's icon,
/// a message box, and what kind of controller a pad is. The library is the one the framework loaded
/// (the same file, so the same instance); where it cannot be found each call reports that it did nothing.
/// </summary>
public static unsafe class SdlNative
{
    static readonly object Gate = new();
    static nint Lib;
    static bool Tried;

    static string FileName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>The loaded library, or 0.</summary>
    public static nint Library
    {
        get
        {
            lock (Gate)
            {
                if (Tried) return Lib;
                Tried = true;
                string rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")
                             + (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "-arm64" : "-x64");
                var baseDir = AppContext.BaseDirectory;
                foreach (var path in new[]
                         {
                             Path.Combine(baseDir, FileName),   // a published game keeps its natives beside it
                             Path.Combine(baseDir, "runtimes", rid, "native", FileName),
                             Path.Combine(baseDir, "runtimes", "osx", "native", FileName),
                         })
                    if (File.Exists(path) && NativeLibrary.TryLoad(path, out Lib)) return Lib;
                if (NativeLibrary.TryLoad(FileName, out Lib)) return Lib;
                return Lib = 0;
            }
        }
    }

    /// <summary>An exported function of the library, or 0.</summary>
    public static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;

    /// <summary>SDL's kinds of game controller (the values of its own list).</summary>
    public enum ControllerType
    {
        Unknown = 0, Xbox360 = 1, XboxOne = 2, PS3 = 3, PS4 = 4, PS5 = 5, SwitchPro = 6, Virtual = 7,
        AmazonLuna = 8, GoogleStadia = 9, NvidiaShield = 10, SwitchJoyConLeft = 11, SwitchJoyConRight = 12, SwitchJoyConPair = 13,
    }

    /// <summary>
    /// The kind of the connected controller whose joystick identifier (as the framework gives it in a pad's
    /// capabilities) is <paramref name="identifier"/>, or <see cref="ControllerType.Unknown"/>.
    /// </summary>
    public static ControllerType TypeOf(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier) || !Guid.TryParse(identifier, out var wanted)) return ControllerType.Unknown;
        var count = (delegate* unmanaged[Cdecl]<int>)Export("SDL_NumJoysticks");
        var guidOf = (delegate* unmanaged[Cdecl]<int, Guid>)Export("SDL_JoystickGetDeviceGUID");
        var typeOf = (delegate* unmanaged[Cdecl]<int, int>)Export("SDL_GameControllerTypeForIndex");
        if (count == null || guidOf == null || typeOf == null) return ControllerType.Unknown;
        int n = count();
        for (int i = 0; i < n; i++)
            if (guidOf(i) == wanted)
            {
                int t = typeOf(i);
                return Enum.IsDefined(typeof(ControllerType), t) ? (ControllerType)t : ControllerType.Unknown;
            }
        return ControllerType.Unknown;
    }

    /// <summary>
    /// Sets the window's icon from straight (not premultiplied) RGBA pixels, row by row from the top;
    /// false when the library cannot.
    /// </summary>
    public static bool SetWindowIcon(nint window, byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (window == 0 || rgba.Length < width * height * 4) return false;
        var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, nint>)Export("SDL_CreateRGBSurfaceFrom");
        var set = (delegate* unmanaged[Cdecl]<nint, nint, void>)Export("SDL_SetWindowIcon");
        var free = (delegate* unmanaged[Cdecl]<nint, void>)Export("SDL_FreeSurface");
        if (create == null || set == null || free == null) return false;
        fixed (byte* pixels = rgba)
        {
            // bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel
            bool little = BitConverter.IsLittleEndian;
            uint r = little ? 0x000000ffu : 0xff000000u, g = little ? 0x0000ff00u : 0x00ff0000u;
            uint b = little ? 0x00ff0000u : 0x0000ff00u, a = little ? 0xff000000u : 0x000000ffu;
            var surface = create(pixels, width, height, 32, width * 4, r, g, b, a);
            if (surface == 0) return false;
            set(window, surface);   // SDL keeps its own copy
            free(surface);
        }
        return true;
    }

    static delegate* unmanaged[Cdecl]<nint> MouseFocus;
    static delegate* unmanaged[Cdecl]<int*, int*, uint> MouseState;
    static bool MouseLooked;

    /// <summary>
    /// The mouse as <paramref name="window"/>'s own events left it: position in the window's pixels and SDL's
    /// button mask (bit 0 left, 1 middle, 2 right, 3 and 4 the side buttons). False when the pointer is
    /// neither over the window nor held by it, or the library lacks the calls.
    /// </summary>
    public static bool WindowMouse(nint window, out int x, out int y, out uint buttons)
    {
        x = y = 0;
        buttons = 0;
        if (!MouseLooked)
        {
            MouseFocus = (delegate* unmanaged[Cdecl]<nint>)Export("SDL_GetMouseFocus");
            MouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)Export("SDL_GetMouseState");
            MouseLooked = true;
        }
        if (window == 0 || MouseFocus == null || MouseState == null || MouseFocus() != window) return false;
        int px, py;
        buttons = MouseState(&px, &py);
        x = px;
        y = py;
        return true;
    }

    /// <summary>Shows an error box over the desktop and waits for the player to close it; false when none can be shown.</summary>
    public static bool ShowError(string title, string message)
    {
        var show = (delegate* unmanaged[Cdecl]<uint, byte*, byte*, nint, int>)Export("SDL_ShowSimpleMessageBox");
        if (show == null) return false;
        const uint error = 0x10;
        var t = Utf8(title);
        var m = Utf8(message);
        fixed (byte* tp = t)
        fixed (byte* mp = m)
            return show(error, tp, mp, 0) == 0;
    }

    static byte[] Utf8(string s)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }
}
