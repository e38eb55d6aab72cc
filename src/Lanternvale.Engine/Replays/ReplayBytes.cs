using System.Buffers.Binary;
using System.Text;

namespace Lanternvale.Engine.Replays;

/// <summary>
/// A growing byte stream in blocks: written a frame at a time without copying what is already there,
/// and with its first blocks reserved up front so that the first minutes of play allocate nothing.
/// </summary>
public sealed class ReplayBytesWriter
{
    public const int BlockSize = 64 * 1024;

    readonly List<byte[]> _blocks = new();
    int _block;
    int _at;

    public ReplayBytesWriter(int reservedBytes = BlockSize)
    {
        int blocks = Math.Max(1, (reservedBytes + BlockSize - 1) / BlockSize);
        for (int i = 0; i < blocks; i++) _blocks.Add(new byte[BlockSize]);
    }

    /// <summary>Bytes written so far.</summary>
    public long Length => (long)_block * BlockSize + _at;

    /// <summary>Blocks held, reserved ones included (what the stream costs in memory: this many times <see cref="BlockSize"/>).</summary>
    public int Blocks => _blocks.Count;

    public void Byte(byte b)
    {
        if (_at == BlockSize)
        {
            _block++;
            _at = 0;
            if (_block == _blocks.Count) _blocks.Add(new byte[BlockSize]);
        }
        _blocks[_block][_at++] = b;
    }

    /// <summary>An unsigned number in 7-bit groups: one byte below 128.</summary>
    public void VarUInt(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void Int(int v) => VarUInt(unchecked((uint)((v << 1) ^ (v >> 31))));

    public void UInt32(uint v)
    {
        for (int i = 0; i < 4; i++) Byte((byte)(v >> (i * 8)));
    }

    public void UInt64(ulong v)
    {
        for (int i = 0; i < 8; i++) Byte((byte)(v >> (i * 8)));
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void Text(string? s)
    {
        if (s is null) { VarUInt(0); return; }
        var bytes = Encoding.UTF8.GetBytes(s);
        VarUInt((uint)bytes.Length + 1);
        foreach (var b in bytes) Byte(b);
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) Byte(b);
    }

    /// <summary>Everything written, in one array.</summary>
    public byte[] ToArray()
    {
        var all = new byte[Length];
        int full = _block;
        for (int i = 0; i < full; i++) Buffer.BlockCopy(_blocks[i], 0, all, i * BlockSize, BlockSize);
        Buffer.BlockCopy(_blocks[full], 0, all, full * BlockSize, _at);
        return all;
    }
}

/// <summary>Reads what <see cref="ReplayBytesWriter"/> wrote; running past the end is a <see cref="ReplayFormatException"/>.</summary>
public sealed class ReplayBytesReader
{
    readonly byte[] _bytes;
    readonly int _end;
    readonly string _what;

    public ReplayBytesReader(byte[] bytes, int start, int length, string what)
    {
        _bytes = bytes;
        Position = start;
        _end = start + length;
        _what = what;
    }

    public int Position { get; private set; }
    public bool AtEnd => Position >= _end;

    ReplayFormatException Short() => new($"its {_what} is cut short");

    public byte Byte()
    {
        if (Position >= _end) throw Short();
        return _bytes[Position++];
    }

    public uint VarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayFormatException($"its {_what} holds a number too long to be one");
    }

    public int Int()
    {
        uint z = VarUInt();
        return (int)(z >> 1) ^ -(int)(z & 1);
    }

    public uint UInt32()
    {
        if (_end - Position < 4) throw Short();
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(Position, 4));
        Position += 4;
        return v;
    }

    public ulong UInt64()
    {
        if (_end - Position < 8) throw Short();
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_bytes.AsSpan(Position, 8));
        Position += 8;
        return v;
    }

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public string? Text()
    {
        uint n = VarUInt();
        if (n == 0) return null;
        int length = (int)Math.Min(n - 1, int.MaxValue);
        if (_end - Position < length) throw Short();
        var s = Encoding.UTF8.GetString(_bytes, Position, length);
        Position += length;
        return s;
    }

    /// <summary>A count that the bytes left could hold, so a damaged one cannot ask for a huge array.</summary>
    public int Count(int bytesEach = 1)
    {
        uint n = VarUInt();
        if (n > (uint)((_end - Position) / Math.Max(1, bytesEach))) throw new ReplayFormatException($"its {_what} counts more than it holds");
        return (int)n;
    }
}

/// <summary>A replay file that cannot be played: the message says why, in words for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>The CRC-32 of the zip and PNG formats: a replay's check that none of its bytes changed.</summary>
public static class Crc32
{
    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
