using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanternvale.Engine.Desktop.Host;

namespace Lanternvale.Tests.Window;

/// <summary>
/// A game controller that exists only in SDL, the library the window's framework reads pads through: the
/// framework sees it as it sees a pad plugged in, and what the game asks of its motors arrives here. A
/// virtual joystick alone is no game controller; with a controller mapping added for its GUID and attached
/// again, it is one. Call from the window's thread, once the window is open.
/// </summary>
public sealed unsafe class SdlVirtualPad : IDisposable
{
    // SDL's controller buttons and axes, in its own order; the mapping below names them in the same order
    public enum Button { A = 0, B = 1, X = 2, Y = 3, Back = 4, Guide = 5, Start = 6, LeftStick = 7, RightStick = 8,
        LeftShoulder = 9, RightShoulder = 10, DpadUp = 11, DpadDown = 12, DpadLeft = 13, DpadRight = 14 }
    public enum Axis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

    const int Buttons = 15, Axes = 6;

    [StructLayout(LayoutKind.Sequential)]
    struct Description
    {
        public ushort Version, Type, Axes, Buttons, Hats, Vendor, Product, Padding;
        public uint ButtonMask, AxisMask;
        public nint Name, UserData, Update, SetPlayerIndex, Rumble, RumbleTriggers, SetLed, SendEffect;
    }

    static readonly List<SdlVirtualPad?> Pads = new();

    /// <summary>Why no virtual pad can be made here, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (SdlNative.Library == 0) return "the framework's SDL library cannot be loaded here";
            foreach (var f in new[] { "SDL_JoystickAttachVirtualEx", "SDL_JoystickDetachVirtual", "SDL_JoystickSetVirtualButton",
                         "SDL_JoystickSetVirtualAxis", "SDL_GameControllerAddMapping", "SDL_JoystickGetDeviceGUID" })
                if (SdlNative.Export(f) == 0) return $"this SDL has no {f} (its virtual joystick API)";
            return null;
        }
    }

    readonly int _id;
    readonly nint _name;
    readonly ushort _vendor, _product;
    nint _joystick;

    /// <summary>What the game asked of the motors, as SDL hands it to the device: heavy and light motor, 0 to 65535.</summary>
    public List<(ushort Low, ushort High)> Rumbles { get; } = new();

    /// <summary>The identifier the framework gives the pad ("6ba900ff-054c-…"): its SDL GUID.</summary>
    public string Identifier { get; private set; } = "";

    /// <summary>Plugs in a pad with this product name and USB ids (which SDL reads its kind from).</summary>
    public SdlVirtualPad(string name, ushort vendor, ushort product)
    {
        if (Unavailable is { } why) throw new InvalidOperationException(why);
        _name = Marshal.StringToHGlobalAnsi(name);
        _vendor = vendor;
        _product = product;
        lock (Pads)
        {
            _id = Pads.Count;
            Pads.Add(this);
        }
        // once as a plain joystick, to learn the GUID SDL gives it; the mapping makes it a controller
        int index = AttachJoystick();
        var guid = ((delegate* unmanaged[Cdecl]<int, Guid>)SdlNative.Export("SDL_JoystickGetDeviceGUID"))(index);
        var bytes = guid.ToByteArray();
        Identifier = guid.ToString();
        var hex = Convert.ToHexString(bytes).ToLowerInvariant();
        var mapping = $"{hex},{name},a:b0,b:b1,x:b2,y:b3,back:b4,guide:b5,start:b6,leftstick:b7,rightstick:b8,"
                      + "leftshoulder:b9,rightshoulder:b10,dpup:b11,dpdown:b12,dpleft:b13,dpright:b14,"
                      + "leftx:a0,lefty:a1,rightx:a2,righty:a3,lefttrigger:a4,righttrigger:a5,";
        var text = System.Text.Encoding.UTF8.GetBytes(mapping + "\0");
        fixed (byte* p = text)
            if (((delegate* unmanaged[Cdecl]<byte*, int>)SdlNative.Export("SDL_GameControllerAddMapping"))(p) < 0)
                throw new InvalidOperationException("SDL refused the mapping " + mapping);
        Detach(index);
        Plug();
    }

    /// <summary>Plugs the pad in (again): the framework sees a controller connect.</summary>
    public void Plug()
    {
        if (_joystick != 0) return;
        int index = AttachJoystick();
        _joystick = ((delegate* unmanaged[Cdecl]<int, nint>)SdlNative.Export("SDL_JoystickOpen"))(index);
        if (_joystick == 0) throw new InvalidOperationException("SDL cannot open the virtual pad");
    }

    /// <summary>Unplugs the pad: the framework sees the controller go.</summary>
    public void Unplug()
    {
        if (_joystick == 0) return;
        int instance = ((delegate* unmanaged[Cdecl]<nint, int>)SdlNative.Export("SDL_JoystickInstanceID"))(_joystick);
        ((delegate* unmanaged[Cdecl]<nint, void>)SdlNative.Export("SDL_JoystickClose"))(_joystick);
        _joystick = 0;
        var count = (delegate* unmanaged[Cdecl]<int>)SdlNative.Export("SDL_NumJoysticks");
        var idOf = (delegate* unmanaged[Cdecl]<int, int>)SdlNative.Export("SDL_JoystickGetDeviceInstanceID");
        for (int i = 0, n = count(); i < n; i++)
            if (idOf(i) == instance) { Detach(i); return; }
    }

    public bool Plugged => _joystick != 0;

    public void Press(Button b) => SetButton(b, true);
    public void Release(Button b) => SetButton(b, false);

    public void SetButton(Button b, bool down)
    {
        if (_joystick == 0) return;
        ((delegate* unmanaged[Cdecl]<nint, int, byte, int>)SdlNative.Export("SDL_JoystickSetVirtualButton"))(_joystick, (int)b, down ? (byte)1 : (byte)0);
    }

    /// <summary>An axis from -1 to 1 (a stick's y grows downwards, as SDL has it; a trigger from 0 to 1).</summary>
    public void SetAxis(Axis a, float value)
    {
        if (_joystick == 0) return;
        short v = (short)Math.Clamp(MathF.Round(value * 32767f), -32768f, 32767f);
        ((delegate* unmanaged[Cdecl]<nint, int, short, int>)SdlNative.Export("SDL_JoystickSetVirtualAxis"))(_joystick, (int)a, v);
    }

    public void Dispose()
    {
        Unplug();
        lock (Pads) Pads[_id] = null;
    }

    int AttachJoystick()
    {
        var d = new Description
        {
            Version = 1,            // the description's layout version
            Type = 1,               // a game controller
            Axes = Axes,
            Buttons = Buttons,
            Vendor = _vendor,
            Product = _product,
            ButtonMask = (1u << Buttons) - 1,
            AxisMask = (1u << Axes) - 1,
            Name = _name,
            UserData = _id,
            Rumble = (nint)(delegate* unmanaged[Cdecl]<nint, ushort, ushort, int>)&OnRumble,
        };
        int index = ((delegate* unmanaged[Cdecl]<Description*, int>)SdlNative.Export("SDL_JoystickAttachVirtualEx"))(&d);
        if (index < 0) throw new InvalidOperationException("SDL cannot attach a virtual joystick");
        return index;
    }

    static void Detach(int index) => ((delegate* unmanaged[Cdecl]<int, int>)SdlNative.Export("SDL_JoystickDetachVirtual"))(index);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnRumble(nint userData, ushort low, ushort high)
    {
        SdlVirtualPad? pad;
        lock (Pads) pad = (int)userData < Pads.Count ? Pads[(int)userData] : null;
        if (pad != null) lock (pad.Rumbles) pad.Rumbles.Add((low, high));
        return 0;
    }
}
