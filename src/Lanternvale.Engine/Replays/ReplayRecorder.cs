using System.Numerics;
using Lanternvale.Engine.Input;

namespace Lanternvale.Engine.Replays;

/// <summary>
/// Records what a runtime receives from outside, frame by frame: the frame's length, the picture's
/// size and the window's focus, and every device write, typed character, connection and removal made
/// between frames (what the game does to its own devices inside a frame it does again on playback).
/// With the seed and the store it started from, that is the whole run.
/// </summary>
/// <remarks>
/// A frame with nothing new costs one byte. The first <see cref="ReservedBytes"/> are reserved when
/// recording starts (well over ten minutes of keyboard play), so recording allocates nothing until
/// they are full, and then one block of <see cref="ReplayBytesWriter.BlockSize"/> at a time. A replay
/// can only start where the run's whole state is known, which is the run's start, so a recording
/// keeps the run from there.
/// </remarks>
public sealed class ReplayRecorder : IDeviceTap
{
    /// <summary>A digest is taken every this many frames, so a replay that goes astray says where.</summary>
    public const int CheckpointEvery = 600;
    public const int ReservedBytes = 8 * ReplayBytesWriter.BlockSize;

    internal const byte DeltaFollows = 1, DisplayFollows = 2, EventsFollow = 4;
    internal const byte Write = 1, Text = 2, Attach = 3, Remove = 4;

    readonly Runtime _runtime;
    readonly string _gameVersion;
    readonly byte[] _startStore;
    readonly int _seed;
    readonly ReplayBytesWriter _stream;
    readonly StateDigest _digest = new();
    PendingEvent[] _pending = new PendingEvent[64];
    int _pendingCount;
    uint _lastDelta = uint.MaxValue;
    DisplayState _lastDisplay;
    bool _displayWritten;
    string? _scene;
    string[] _partNames = Array.Empty<string>();
    ulong[] _checkpoints = new ulong[64 * 8];
    int _checkpointWords;

    ReplayRecorder(Runtime runtime, string gameVersion, int reservedBytes)
    {
        _runtime = runtime;
        _gameVersion = gameVersion;
        _seed = runtime.Random.InitialSeed
            ?? throw new InvalidOperationException("A replay needs a seeded runtime: give it a RandomSeed.");
        _startStore = runtime.Prefs.Snapshot();
        _stream = new ReplayBytesWriter(reservedBytes);
    }

    /// <summary>
    /// Starts recording a runtime that has run no frame yet, before anything reads its store (the
    /// registration, the first scene): the store is taken as it is now.
    /// </summary>
    public static ReplayRecorder Start(Runtime runtime, string gameVersion, int reservedBytes = ReservedBytes)
    {
        if (runtime.Recorder != null) throw new InvalidOperationException("This runtime is already being recorded.");
        if (runtime.Time.FrameCount != 0) throw new InvalidOperationException("A recording starts before the first frame.");
        var recorder = new ReplayRecorder(runtime, gameVersion, reservedBytes);
        runtime.Recorder = recorder;
        runtime.Input.Devices.Tap = recorder;
        return recorder;
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes of input recorded so far.</summary>
    public long InputBytes => _stream.Length;

    /// <summary>Memory the recording holds, its reserve included.</summary>
    public long HeldBytes => (long)_stream.Blocks * ReplayBytesWriter.BlockSize;

    /// <summary>Stops recording; what was recorded can still be taken.</summary>
    public void Stop()
    {
        if (_runtime.Recorder == this) _runtime.Recorder = null;
        if (_runtime.Input.Devices.Tap == this) _runtime.Input.Devices.Tap = null;
    }

    bool Idle => _runtime.HostCallDepth == 0 && _runtime.Recorder == this;

    // ---- between frames ----------------------------------------------------------------------

    void IDeviceTap.Wrote(InputControl control, in Vector4 value)
    {
        if (!Idle) return;
        ref var e = ref Next(Write);
        e.Device = control.Device;
        e.DeviceIndex = _runtime.Input.Devices.IndexOf(control.Device);
        e.ControlIndex = control.IndexInDevice;
        e.Value = value;
    }

    void IDeviceTap.Typed(char c)
    {
        if (!Idle) return;
        Next(Text).Char = c;
    }

    void IDeviceTap.Attached(InputDevice device)
    {
        if (!Idle) return;
        Next(Attach).Device = device;
    }

    void IDeviceTap.Removed(InputDevice device, int index)
    {
        if (!Idle) return;
        ref var e = ref Next(Remove);
        e.Device = device;
        e.DeviceIndex = index;
    }

    ref PendingEvent Next(byte kind)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        ref var e = ref _pending[_pendingCount++];
        e = default;
        e.Kind = kind;
        return ref e;
    }

    // ---- at each frame -----------------------------------------------------------------------

    /// <summary>Called by the runtime as a frame begins, with the length the host gave it.</summary>
    internal void BeginFrame(float deltaSeconds)
    {
        if (Frames == 0) _scene = _runtime.Scenes.ActiveScene.Name;
        else if (Frames % CheckpointEvery == 0) Checkpoint(Frames);

        byte header = 0;
        uint delta = BitConverter.SingleToUInt32Bits(deltaSeconds);
        if (delta != _lastDelta) header |= DeltaFollows;
        var display = DisplayState.Of(_runtime.Display);
        if (!_displayWritten || !display.Equals(_lastDisplay)) header |= DisplayFollows;
        if (_pendingCount > 0) header |= EventsFollow;

        _stream.Byte(header);
        if ((header & DeltaFollows) != 0)
        {
            _stream.UInt32(delta);
            _lastDelta = delta;
        }
        if ((header & DisplayFollows) != 0)
        {
            display.WriteTo(_stream);
            _lastDisplay = display;
            _displayWritten = true;
        }
        if ((header & EventsFollow) != 0)
        {
            _stream.VarUInt((uint)_pendingCount);
            for (int i = 0; i < _pendingCount; i++) WriteEvent(ref _pending[i]);
            _pendingCount = 0;
        }
        Frames++;
    }

    void WriteEvent(ref PendingEvent e)
    {
        _stream.Byte(e.Kind);
        switch (e.Kind)
        {
            case Write:
                _stream.VarUInt((uint)e.DeviceIndex);
                _stream.VarUInt((uint)e.ControlIndex);
                WriteValue(e.Value);
                break;
            case Text:
                _stream.VarUInt(e.Char);
                break;
            case Attach:
                // read now, not at the connection: the feed names the pad's family just after connecting it
                _stream.Byte(LayoutCode(e.Device!));
                _stream.Byte(e.Device is GamepadDevice pad ? (byte)pad.Family : (byte)0);
                _stream.Text(e.Device!.DisplayName);
                break;
            case Remove:
                _stream.VarUInt((uint)e.DeviceIndex);
                break;
        }
        e.Device = null;
    }

    // Each of the four parts in two bits: 0, 1, -1, or a float that follows.
    void WriteValue(in Vector4 v)
    {
        byte flags = 0;
        for (int i = 0; i < 4; i++) flags |= (byte)(Code(v[i]) << (i * 2));
        _stream.Byte(flags);
        for (int i = 0; i < 4; i++)
            if (Code(v[i]) == 3) _stream.Float(v[i]);
    }

    static int Code(float f) => BitConverter.SingleToUInt32Bits(f) switch
    {
        0u => 0,
        0x3F800000u => 1,
        0xBF800000u => 2,
        _ => 3,
    };

    internal static byte LayoutCode(InputDevice device) => device switch
    {
        GamepadDevice => 1,
        JoystickDevice j when j.IsLayout("AndroidJoystick") => 3,
        JoystickDevice => 2,
        TouchscreenDevice => 4,
        PenDevice => 5,
        _ => 0,
    };

    void Checkpoint(int frame)
    {
        TakeDigest(_digest);
        if (_partNames.Length == 0) _partNames = Names(_digest);
        int need = _checkpointWords + 1 + _partNames.Length;
        if (need > _checkpoints.Length) Array.Resize(ref _checkpoints, Math.Max(need, _checkpoints.Length * 2));
        _checkpoints[_checkpointWords++] = (ulong)frame;
        for (int i = 0; i < _partNames.Length; i++) _checkpoints[_checkpointWords++] = _digest.Get(_partNames[i]) ?? 0;
    }

    static string[] Names(StateDigest d)
    {
        var names = new string[d.Count];
        for (int i = 0; i < names.Length; i++) names[i] = d.NameAt(i);
        return names;
    }

    /// <summary>The runtime's state now: the game's parts (<see cref="IStateDigestSource"/>), then the bodies and the store.</summary>
    public static void TakeDigest(Runtime runtime, StateDigest into)
    {
        into.Clear();
        runtime.Instances.Get<IStateDigestSource>()?.AddParts(runtime, into);
        into.Set("bodies", runtime.Physics.Digest());
        into.Set("store", runtime.Prefs.ContentHash());
    }

    void TakeDigest(StateDigest into) => TakeDigest(_runtime, into);

    // ---- the replay --------------------------------------------------------------------------

    /// <summary>
    /// The replay so far, ending with the digest of the state now. Given <paramref name="crash"/> (an
    /// error that stopped a frame midway), it ends in that error instead.
    /// </summary>
    public Replay Take(string? crash = null, byte[]? endStore = null, string? logText = null)
    {
        ulong[]? final = null;
        if (crash == null)
        {
            TakeDigest(_digest);
            if (_partNames.Length == 0) _partNames = Names(_digest);
            final = new ulong[_partNames.Length];
            for (int i = 0; i < final.Length; i++) final[i] = _digest.Get(_partNames[i]) ?? 0;
        }
        var checkpoints = new List<(int, ulong[])>();
        int stride = 1 + _partNames.Length;
        for (int at = 0; at + stride <= _checkpointWords; at += stride)
            checkpoints.Add(((int)_checkpoints[at], _checkpoints.AsSpan(at + 1, _partNames.Length).ToArray()));
        return new Replay
        {
            GameVersion = _gameVersion,
            WrittenAt = DateTime.UtcNow,
            Seed = _seed,
            FixedDeltaTime = _runtime.Time.FixedDeltaTime,
            Scene = _scene ?? _runtime.Scenes.ActiveScene.Name,
            StartStore = _startStore,
            FrameCount = Frames,
            Inputs = _stream.ToArray(),
            PartNames = _partNames,
            Checkpoints = checkpoints,
            FinalHashes = final,
            Crash = crash,
            EndStore = endStore,
            LogText = logText,
        };
    }

    /// <summary>
    /// A bug bundle: the replay so far, the store as it is now and the log's lines, in one file in
    /// <paramref name="folder"/> named by the time; returns its full path.
    /// </summary>
    public string WriteBundle(string folder, Diagnostics.Log log, string? crash = null, string prefix = "bug-")
    {
        var lines = log.Lines;
        var text = new System.Text.StringBuilder();
        foreach (var line in lines) text.AppendLine(Diagnostics.Log.Format(line));
        var replay = Take(crash, _runtime.Prefs.Snapshot(), text.ToString());
        var path = FreeName(folder, prefix + DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture), Replay.BundleExtension);
        replay.WriteTo(path);
        return path;
    }

    /// <summary>A name in the folder no file has yet: "name.ext", else "name-2.ext", …</summary>
    public static string FreeName(string folder, string name, string extension)
    {
        var full = Path.GetFullPath(folder);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(full, n == 1 ? name + extension : $"{name}-{n}{extension}");
            if (!File.Exists(path)) return path;
        }
    }

    struct PendingEvent
    {
        public byte Kind;
        public InputDevice? Device;
        public int DeviceIndex;
        public int ControlIndex;
        public Vector4 Value;
        public char Char;
    }
}

/// <summary>What a frame sees of the window: the picture's size, the screen's, fullscreen and the focus.</summary>
internal readonly record struct DisplayState(int Width, int Height, int RefreshRate, int ScreenWidth, int ScreenHeight, bool Fullscreen, bool HasFocus)
{
    public static DisplayState Of(Display d) => new(d.Width, d.Height, d.RefreshRate, d.ScreenWidth, d.ScreenHeight, d.Fullscreen, d.HasFocus);

    public void WriteTo(ReplayBytesWriter w)
    {
        w.VarUInt((uint)Width);
        w.VarUInt((uint)Height);
        w.VarUInt((uint)RefreshRate);
        w.VarUInt((uint)ScreenWidth);
        w.VarUInt((uint)ScreenHeight);
        w.Byte((byte)((Fullscreen ? 1 : 0) | (HasFocus ? 2 : 0)));
    }

    public static DisplayState Read(ReplayBytesReader r)
    {
        int w = (int)Math.Min(r.VarUInt(), int.MaxValue), h = (int)Math.Min(r.VarUInt(), int.MaxValue);
        int rate = (int)Math.Min(r.VarUInt(), int.MaxValue);
        int sw = (int)Math.Min(r.VarUInt(), int.MaxValue), sh = (int)Math.Min(r.VarUInt(), int.MaxValue);
        byte flags = r.Byte();
        return new DisplayState(w, h, rate, sw, sh, (flags & 1) != 0, (flags & 2) != 0);
    }

    public void ApplyTo(Display d)
    {
        d.SetSize(Width, Height, RefreshRate);
        d.SetScreen(ScreenWidth, ScreenHeight);
        d.Fullscreen = Fullscreen;
        d.HasFocus = HasFocus;
    }
}
