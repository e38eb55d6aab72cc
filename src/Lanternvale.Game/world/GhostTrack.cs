using System.Numerics;

namespace Lanternvale.Game.World;

/// <summary>
/// A run of the practice course as the ghost shows it: where the runner stood, which picture it wore
/// and which way it faced, sampled <see cref="SamplesPerSecond"/> times a second of game time. Kept in
/// the store as text: positions in 1/64 of a unit, each sample three bytes as a step from the last.
/// </summary>
/// <remarks>
/// The run is kept as what was seen, not as the keys pressed: a ghost of keys would walk into walls after
/// any change to the runner's tuning, a ghost of places keeps showing the run that was made.
/// </remarks>
public sealed class GhostTrack
{
    public const int SamplesPerSecond = 60;
    /// <summary>Ten minutes: a longer run is kept no further.</summary>
    public const int MaxSamples = 10 * 60 * SamplesPerSecond;
    const float Unit = 64f;
    const byte Version = 1;
    const byte FacesRight = 1, Absolute = 2;

    // a minute of samples held from the start: a run grows its track without allocating for that long
    readonly List<int> _x = new(60 * SamplesPerSecond), _y = new(60 * SamplesPerSecond);
    readonly List<byte> _frame = new(60 * SamplesPerSecond);
    readonly List<bool> _right = new(60 * SamplesPerSecond);

    public int Count => _x.Count;

    public Vector2 PositionAt(int i) => new(_x[i] / Unit, _y[i] / Unit);
    public int FrameAt(int i) => _frame[i];
    public bool FacesRightAt(int i) => _right[i];

    /// <summary>The place between samples at <paramref name="seconds"/> into the run; the last one after its end.</summary>
    public Vector2 PositionAt(double seconds, out int sample)
    {
        double at = Math.Max(0, seconds) * SamplesPerSecond;
        sample = (int)Math.Min(at, Count - 1);
        if (sample >= Count - 1) return PositionAt(Count - 1);
        return Vector2.Lerp(PositionAt(sample), PositionAt(sample + 1), (float)(at - sample));
    }

    public void Clear()
    {
        _x.Clear();
        _y.Clear();
        _frame.Clear();
        _right.Clear();
    }

    /// <summary>Adds a sample; false once the track is full.</summary>
    public bool Add(Vector2 position, int frame, bool facesRight)
    {
        if (Count >= MaxSamples) return false;
        _x.Add((int)MathF.Round(position.X * Unit));
        _y.Add((int)MathF.Round(position.Y * Unit));
        _frame.Add((byte)Math.Clamp(frame, 0, 255));
        _right.Add(facesRight);
        return true;
    }

    public void CopyFrom(GhostTrack other)
    {
        Clear();
        _x.AddRange(other._x);
        _y.AddRange(other._y);
        _frame.AddRange(other._frame);
        _right.AddRange(other._right);
    }

    /// <summary>The track as store text.</summary>
    public string Encode()
    {
        var bytes = new List<byte>(Count * 3 + 16) { Version };
        WriteVar(bytes, (uint)Count);
        int px = 0, py = 0;
        for (int i = 0; i < Count; i++)
        {
            int dx = _x[i] - px, dy = _y[i] - py;
            bool small = i > 0 && dx is >= -127 and <= 127 && dy is >= -127 and <= 127;
            bytes.Add((byte)((_right[i] ? FacesRight : 0) | (small ? 0 : Absolute)));
            bytes.Add(_frame[i]);
            if (small)
            {
                bytes.Add((byte)(sbyte)dx);
                bytes.Add((byte)(sbyte)dy);
            }
            else
            {
                WriteVar(bytes, Zig(_x[i]));
                WriteVar(bytes, Zig(_y[i]));
            }
            px = _x[i];
            py = _y[i];
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    /// <summary>Reads store text back; null with the reason for text that is not a track.</summary>
    public static GhostTrack? Decode(string text, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { problem = "it is not base-64 text"; return null; }
        var track = new GhostTrack();
        int at = 0;
        try
        {
            if (bytes.Length == 0 || bytes[at++] != Version) { problem = "it is of an unknown version"; return null; }
            uint count = ReadVar(bytes, ref at);
            if (count > MaxSamples) { problem = "it is longer than a run can be"; return null; }
            int px = 0, py = 0;
            for (int i = 0; i < count; i++)
            {
                byte flags = bytes[at++];
                byte frame = bytes[at++];
                int x, y;
                if ((flags & Absolute) == 0)
                {
                    x = px + (sbyte)bytes[at++];
                    y = py + (sbyte)bytes[at++];
                }
                else
                {
                    x = Unzig(ReadVar(bytes, ref at));
                    y = Unzig(ReadVar(bytes, ref at));
                }
                track._x.Add(x);
                track._y.Add(y);
                track._frame.Add(frame);
                track._right.Add((flags & FacesRight) != 0);
                px = x;
                py = y;
            }
        }
        catch (IndexOutOfRangeException)
        {
            problem = "it is cut short";
            return null;
        }
        if (at != bytes.Length) { problem = "bytes follow its end"; return null; }
        return track;
    }

    static uint Zig(int v) => unchecked((uint)((v << 1) ^ (v >> 31)));
    static int Unzig(uint z) => (int)(z >> 1) ^ -(int)(z & 1);

    static void WriteVar(List<byte> bytes, uint v)
    {
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
    }

    static uint ReadVar(byte[] bytes, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = bytes[at++];
            v |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new IndexOutOfRangeException();
    }
}
