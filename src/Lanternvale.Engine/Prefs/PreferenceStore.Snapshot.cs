using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Replays;

namespace Lanternvale.Engine.Prefs;

public sealed partial class PreferenceStore
{
    /// <summary>
    /// The entries as the store file writes them (and whether the run before was left unfinished, which
    /// the game reads at its start): what a replay starts from and a bug bundle carries.
    /// </summary>
    public byte[] Snapshot() => Serialize(0, running: LastRunUnfinished).ToArray();

    /// <summary>
    /// A store in memory holding a <see cref="Snapshot"/>, or null with the reason when the bytes are not
    /// one (a replay's own store, cut short or damaged).
    /// </summary>
    public static PreferenceStore? FromSnapshot(ReadOnlySpan<byte> snapshot, Log log, out string? problem)
    {
        var reading = new Reading();
        try
        {
            problem = ReadDocument(snapshot, reading);
        }
        catch (System.Text.Json.JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
        }
        if (problem is not null) return null;
        var store = new PreferenceStore(log, null, SystemDisk.Instance);
        foreach (var (key, entry) in reading.Values) store._values[key] = entry;
        store.LastRunUnfinished = reading.Running;
        return store;
    }

    /// <summary>
    /// Every entry as one number (a replay's "store"), whatever order they were set in. Allocates nothing.
    /// </summary>
    public ulong ContentHash()
    {
        ulong sum = (ulong)_values.Count;
        foreach (var (key, e) in _values)
        {
            var h = new Hash64();
            h.Add(key);
            h.Add((int)e.Kind);
            switch (e.Kind)
            {
                case Kind.Int: h.Add(e.Int); break;
                case Kind.Float: h.Add(e.Float); break;
                default: h.Add(e.String); break;
            }
            sum += h.Value;
        }
        return sum;
    }
}
