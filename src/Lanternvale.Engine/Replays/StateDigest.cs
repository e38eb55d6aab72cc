namespace Lanternvale.Engine.Replays;

/// <summary>
/// A run's state as a few named 64-bit hashes ("player", "bodies", "hotbar", "wallet", "clock",
/// "store"): two runs that agree on every part agree on what a player or a save would see. Filled
/// without allocating, so a recording can take one every few seconds.
/// </summary>
public sealed class StateDigest
{
    public const int MaxParts = 12;

    readonly string[] _names = new string[MaxParts];
    readonly ulong[] _hashes = new ulong[MaxParts];

    public int Count { get; private set; }

    public string NameAt(int i) => _names[i];
    public ulong HashAt(int i) => _hashes[i];

    /// <summary>Sets a part; a name given again replaces its hash, in its first place.</summary>
    public void Set(string name, ulong hash)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) { _hashes[i] = hash; return; }
        if (Count == MaxParts) throw new InvalidOperationException($"A digest holds at most {MaxParts} parts.");
        _names[Count] = name;
        _hashes[Count++] = hash;
    }

    public ulong? Get(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return _hashes[i];
        return null;
    }

    public void Clear() => Count = 0;

    public void CopyFrom(StateDigest other)
    {
        Count = 0;
        for (int i = 0; i < other.Count; i++) Set(other._names[i], other._hashes[i]);
    }

    /// <summary>The whole digest as one number.</summary>
    public ulong Combined
    {
        get
        {
            var h = new Hash64();
            for (int i = 0; i < Count; i++)
            {
                h.Add(_names[i]);
                h.Add(_hashes[i]);
            }
            return h.Value;
        }
    }

    /// <summary>The parts in which the two differ (a part only one of them has counts), in this digest's order.</summary>
    public List<string> Differences(StateDigest other)
    {
        var differ = new List<string>();
        for (int i = 0; i < Count; i++)
            if (other.Get(_names[i]) != _hashes[i]) differ.Add(_names[i]);
        for (int i = 0; i < other.Count; i++)
            if (Get(other._names[i]) is null) differ.Add(other._names[i]);
        return differ;
    }

    public bool SameAs(StateDigest other) => Count == other.Count && Differences(other).Count == 0;

    /// <summary>"3f2a…c1 (player 12…, bodies 9a…)": the combined number, then each part.</summary>
    public override string ToString()
    {
        var parts = new List<string>(Count);
        for (int i = 0; i < Count; i++) parts.Add($"{_names[i]} {_hashes[i]:x16}");
        return $"{Combined:x16} ({string.Join(", ", parts)})";
    }
}

/// <summary>
/// What the game adds to a digest beside the engine's own parts (the bodies and the store): the
/// player, the hotbar, the wallet, the clock. Kept on the runtime's record.
/// </summary>
public interface IStateDigestSource
{
    /// <summary>Adds the game's parts; called between frames, must not allocate.</summary>
    void AddParts(Runtime runtime, StateDigest digest);
}
