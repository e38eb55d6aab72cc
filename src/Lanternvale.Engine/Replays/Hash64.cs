using System.Numerics;

namespace Lanternvale.Engine.Replays;

/// <summary>
/// A 64-bit running hash (FNV-1a over the bytes of what is added): cheap, allocation-free, and the same
/// on every machine, so two runs that reach the same state reach the same number.
/// </summary>
public struct Hash64
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    ulong _value;
    bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(ulong v)
    {
        if (!_started) { _value = Offset; _started = true; }
        for (int i = 0; i < 8; i++)
        {
            _value ^= (byte)(v >> (i * 8));
            _value *= Prime;
        }
    }

    public void Add(long v) => Add(unchecked((ulong)v));
    public void Add(int v) => Add(unchecked((ulong)(uint)v));
    public void Add(bool v) => Add(v ? 1 : 0);

    /// <summary>Floats by their bits: -0 and 0 differ, as they can lead to different states.</summary>
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(string? s)
    {
        if (s is null) { Add(-1); return; }
        Add(s.Length);
        foreach (char c in s) Add((int)c);
    }

    /// <summary>The hash of one string on its own.</summary>
    public static ulong Of(string? s)
    {
        var h = new Hash64();
        h.Add(s);
        return h.Value;
    }
}
