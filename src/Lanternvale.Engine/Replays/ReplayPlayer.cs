using System.Numerics;
using Lanternvale.Engine.Input;

namespace Lanternvale.Engine.Replays;

/// <summary>
/// Plays a replay into a runtime made as the recorded one was (its seed, a copy of its starting store,
/// the same content and first scene): each <see cref="Step"/> hands the runtime one recorded frame's
/// window, devices and length and runs it. Digests are compared on the way and at the end.
/// </summary>
public sealed class ReplayPlayer
{
    readonly Replay _replay;
    readonly Runtime _runtime;
    readonly ReplayBytesReader _reader;
    readonly StateDigest _digest = new();
    readonly Dictionary<int, ulong[]> _checkpoints = new();
    float _delta = 1f / 60f;
    DisplayState _display;
    bool _haveDisplay;

    public ReplayPlayer(Replay replay, Runtime runtime)
    {
        _replay = replay;
        _runtime = runtime;
        _reader = new ReplayBytesReader(replay.Inputs, 0, replay.Inputs.Length, "inputs");
        foreach (var (frame, hashes) in replay.Checkpoints) _checkpoints.TryAdd(frame, hashes);
        if (runtime.Scenes.ActiveScene.Name != replay.Scene)
            throw new ReplayFormatException($"it starts in the scene \"{replay.Scene}\", and the runtime given to it is in \"{runtime.Scenes.ActiveScene.Name}\"");
    }

    public Replay Replay => _replay;

    /// <summary>Leaves out the recorded writes it answers yes to (frame, control, value): to see what one input changes.</summary>
    public Func<int, InputControl, Vector4, bool>? SkipWrite { get; init; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= _replay.FrameCount;

    /// <summary>The first checkpoint whose digest differed from the recorded one: its frame and the parts; null while all agree.</summary>
    public (int Frame, List<string> Parts)? FirstDifference { get; private set; }

    /// <summary>
    /// Plays the next frame; false once every recorded frame has played. A stream that does not fit
    /// the runtime (a device or a control it names is not there) is a <see cref="ReplayFormatException"/>.
    /// </summary>
    public bool Step()
    {
        if (Finished) return false;
        Check(Frame);
        ReadFrame();
        Frame++;
        _runtime.Frame(_delta);
        return true;
    }

    /// <summary>Plays every frame left (or up to <paramref name="limit"/> frames in all).</summary>
    public void PlayToEnd(int limit = int.MaxValue)
    {
        while (Frame < limit && Step()) { }
    }

    /// <summary>The runtime's digest now.</summary>
    public StateDigest DigestNow()
    {
        var d = new StateDigest();
        ReplayRecorder.TakeDigest(_runtime, d);
        return d;
    }

    /// <summary>Whether the state now is the recorded end state (false while frames are left, or for a crash's replay).</summary>
    public bool MatchesRecording => Finished && _replay.FinalDigest is { } recorded && recorded.SameAs(DigestNow());

    void Check(int frame)
    {
        if (FirstDifference != null || !_checkpoints.TryGetValue(frame, out var recorded)) return;
        ReplayRecorder.TakeDigest(_runtime, _digest);
        var parts = _replay.DigestOf(recorded).Differences(_digest);
        if (parts.Count > 0) FirstDifference = (frame, parts);
    }

    void ReadFrame()
    {
        var r = _reader;
        if (r.AtEnd) throw new ReplayFormatException($"its inputs end at frame {Frame} of {_replay.FrameCount}");
        byte header = r.Byte();
        if ((header & ReplayRecorder.DeltaFollows) != 0) _delta = r.Float();
        if ((header & ReplayRecorder.DisplayFollows) != 0)
        {
            _display = DisplayState.Read(r);
            _haveDisplay = true;
        }
        // every frame: a host drawing the playback sets the picture's size too
        if (_haveDisplay) _display.ApplyTo(_runtime.Display);
        if ((header & ReplayRecorder.EventsFollow) == 0) return;
        int count = r.Count();
        var devices = _runtime.Input.Devices;
        for (int i = 0; i < count; i++)
        {
            byte kind = r.Byte();
            switch (kind)
            {
                case ReplayRecorder.Write:
                {
                    var device = DeviceAt(devices, (int)r.VarUInt());
                    int c = (int)r.VarUInt();
                    if (c >= device.AllControls.Count) throw Misfit($"control {c} of {device.Name}, which has {device.AllControls.Count}");
                    var control = device.AllControls[c];
                    var value = ReadValue(r);
                    if (SkipWrite?.Invoke(Frame, control, value) != true) devices.Queue(control, value);
                    break;
                }
                case ReplayRecorder.Text:
                    devices.QueueText((char)r.VarUInt());
                    break;
                case ReplayRecorder.Attach:
                {
                    byte layout = r.Byte();
                    byte family = r.Byte();
                    string? name = r.Text();
                    InputDevice added = layout switch
                    {
                        1 => devices.AddGamepad(name),
                        2 => devices.AddJoystick(false, name),
                        3 => devices.AddJoystick(true, name),
                        4 => devices.AddTouchscreen(),
                        5 => devices.AddPen(),
                        _ => throw Misfit($"a device of an unknown kind ({layout})"),
                    };
                    if (added is GamepadDevice pad) pad.Family = (PadFamily)Math.Min(family, (byte)PadFamily.Nintendo);
                    break;
                }
                case ReplayRecorder.Remove:
                    devices.Remove(DeviceAt(devices, (int)r.VarUInt()));
                    break;
                default:
                    throw new ReplayFormatException($"its inputs are broken at frame {Frame} (an event of kind {kind})");
            }
        }
    }

    InputDevice DeviceAt(InputDevices devices, int index)
    {
        if (index < 0 || index >= devices.All.Count) throw Misfit($"device {index}, and {devices.All.Count} are connected");
        return devices.All[index];
    }

    ReplayFormatException Misfit(string what) =>
        new($"it does not fit this game: at frame {Frame} it names {what} (recorded by {_replay.GameVersion})");

    static Vector4 ReadValue(ReplayBytesReader r)
    {
        byte flags = r.Byte();
        var v = Vector4.Zero;
        for (int i = 0; i < 4; i++)
        {
            v[i] = ((flags >> (i * 2)) & 3) switch
            {
                0 => 0f,
                1 => 1f,
                2 => -1f,
                _ => r.Float(),
            };
        }
        return v;
    }
}
