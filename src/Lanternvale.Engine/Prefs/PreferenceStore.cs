using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanternvale.Engine.Diagnostics;

namespace Lanternvale.Engine.Prefs;

/// <summary>
/// The key-value store that outlives a run: integers, floats and strings under case-sensitive keys.
/// </summary>
/// <remarks>
/// <para>Writes are visible at once. <see cref="Flush"/> writes the file only when something changed since
/// the last successful write, and it writes so that a crash or a power cut at any moment leaves either the
/// old or the new store, and never takes back a flush that returned: a temporary file in the same folder,
/// synced to the disk, renamed over the store, then the folder synced so that the rename is kept too.
/// A start that finds a complete temporary file newer than the store (the cut came between the sync and
/// the rename) finishes that rename; a damaged or older one is removed.</para>
/// <para>Setting a key to the value it already holds is not a change, so a caller that sets the same values
/// and flushes every frame (the main menu) costs two dictionary look-ups and allocates nothing.</para>
/// <para>The store reports no failures to its callers: a damaged file (or anything but a regular file of at most
/// <see cref="MaxFileBytes"/> in its place) is kept aside as a backup and the store starts from defaults; a
/// malformed entry costs only itself, with one warning naming its key; a key read as another type gives the
/// default, with one warning; a file that cannot be written costs one warning, the values stay in memory and
/// the next flush with changes tries again. Single-threaded, like the game.</para>
/// <para>A run that opened the store and never ended (<see cref="EndRun"/>: a crash, a kill, a power cut) is
/// told to the next one by <see cref="LastRunUnfinished"/>, so that flags meant to last one run can be
/// cleared.</para>
/// <para>File format (UTF-8 JSON, keys sorted ordinally):
/// <c>{"format": "Lanternvale preferences", "version": 1, "generation": 12, "running": false, "entries":
/// {"Level": {"type": "int", "value": 3}, "MusicVolume": {"type": "float", "value": 0.75}, "Name": {"type":
/// "string", "value": "Ana"}}}</c>. "generation" counts the writes (a file without it counts as 0);
/// "running" is true in every write a run makes before it ends (a file without it is an ended run).
/// Floats are written in their shortest round-trip form (NaN and the infinities as the strings "NaN",
/// "Infinity" and "-Infinity"), so every float reads back bit for bit. Strings are written as UTF-8; an
/// unpaired UTF-16 surrogate, which UTF-8 cannot carry, is written as U+FFFD.</para>
/// </remarks>
public sealed partial class PreferenceStore
{
    /// <summary>The value of the file's "format" field.</summary>
    public const string FormatName = "Lanternvale preferences";
    /// <summary>The file format version this code writes and reads.</summary>
    public const int FormatVersion = 1;
    /// <summary>Suffix of the temporary file a flush writes before renaming it over the store.</summary>
    public const string TemporarySuffix = ".tmp";
    /// <summary>Infix of the name a damaged store is renamed to: "&lt;file&gt;.corrupt-&lt;timestamp&gt;".</summary>
    public const string BackupInfix = ".corrupt-";
    /// <summary>
    /// The largest store file read or written: far above any real save, and small enough that a file
    /// replaced by an endless device or a stray download is refused at once.
    /// </summary>
    public const int MaxFileBytes = 8 << 20;

    const string TypeInt = "int";
    const string TypeFloat = "float";
    const string TypeString = "string";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // a file, not HTML: keep non-ASCII readable
    };

    enum Kind : byte { Int = 1, Float = 2, String = 3 }

    readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        Entry(Kind kind, int i, float f, string? s) { Kind = kind; Int = i; Float = f; String = s; }
        public static Entry OfInt(int value) => new(Kind.Int, value, 0f, null);
        public static Entry OfFloat(float value) => new(Kind.Float, 0, value, null);
        public static Entry OfString(string value) => new(Kind.String, 0, 0f, value);

        /// <summary>Same type and same value; floats compare by bits (NaN equals NaN, 0 differs from -0).</summary>
        public bool SameAs(in Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    readonly IStoreDisk _disk;
    readonly string? _path;
    readonly string? _temporaryPath;

    // The file's own count of writes, and whether the file on disk says a run is still going.
    long _generation;
    bool _fileSaysRunning;
    bool _runEnded;

    // Change tracking: every change bumps _version. The file holds _writtenVersion; a failed write records
    // _failedVersion so that the next flush without new changes does not try (and fail) again.
    long _version;
    long _writtenVersion;
    long _failedVersion = -1;
    bool _failureReported;
    HashSet<string>? _wrongTypeReported;
    ArrayBufferWriter<byte>? _buffer;

    PreferenceStore(Log log, string? path, IStoreDisk disk)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _disk = disk;
        if (path is not null)
        {
            _path = System.IO.Path.GetFullPath(path);
            _temporaryPath = _path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TemporarySuffix;
        }
    }

    /// <summary>A store kept only in memory (tests). Flush commits changes without touching any file.</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null, SystemDisk.Instance);

    /// <summary>
    /// Opens the store file at <paramref name="path"/>, or starts an empty store when it does not exist.
    /// Never throws for file problems: a damaged file is kept aside and the store starts from defaults.
    /// </summary>
    public static PreferenceStore Open(string path, Log log) => Open(path, log, SystemDisk.Instance);

    /// <summary>As <see cref="Open(string, Log)"/>, on the given disk (the power-cut replay).</summary>
    internal static PreferenceStore Open(string path, Log log, IStoreDisk disk)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new PreferenceStore(log, path, disk);
        store.Load();
        return store;
    }

    /// <summary>
    /// True when the file was last written by a run that never ended: it crashed, was killed or lost its
    /// power after that write. False for a first run, an ended run and an in-memory store.
    /// </summary>
    public bool LastRunUnfinished { get; private set; }

    /// <summary>
    /// The run that uses the store ended normally: the next flush says so in the file (and counts as a change
    /// when the file says a run is going). Called once every quit hook has run, before the last flush.
    /// </summary>
    public void EndRun()
    {
        if (_runEnded) return;
        _runEnded = true;
        if (_fileSaysRunning) _version++;
    }

    /// <summary>Full path of the store file; null for an in-memory store.</summary>
    public string? Path => _path;

    /// <summary>True while there are changes that no successful flush has written yet.</summary>
    public bool Dirty => _version != _writtenVersion;

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Number of calls to <see cref="Flush"/>, with or without changes.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Number of flushes that committed changes (for a file store: that replaced the file).</summary>
    public int WriteCount { get; private set; }

    /// <summary>The keys held, in ordinal order (a fresh array: for tests and tools, not for frame ticks).</summary>
    public string[] Keys
    {
        get
        {
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.Int) return e.Int;
        WrongType(key, e.Kind, Kind.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.Float) return e.Float;
        WrongType(key, e.Kind, Kind.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.String) return e.String!;
        WrongType(key, e.Kind, Kind.String);
        return defaultValue;
    }

    // A key read as another type than it holds (a hand edit, an old save) gives the default, and says so
    // once per key: a reader polling every frame must not flood the log.
    void WrongType(string key, Kind held, Kind asked)
    {
        _wrongTypeReported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_wrongTypeReported.Add(key)) return;
        _log.Warning($"Preference store {_path ?? "(in memory)"}: the key \"{Printable(key)}\" holds {NameOf(held)}, "
            + $"read as {NameOf(asked)}; using the default.");
    }

    static string NameOf(Kind kind) => kind switch { Kind.Int => "an int", Kind.Float => "a float", _ => "a string" };

    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, Entry.OfFloat(value));
    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public void SetString(string key, string value) => Set(key, Entry.OfString(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _version++;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _version++;
    }

    void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(entry)) return;
        slot = entry;
        _version++;
    }

    /// <summary>
    /// Writes the changes since the last successful write. Does nothing, and allocates nothing, when there
    /// are none, or when the last attempt failed and nothing changed since.
    /// </summary>
    public void Flush()
    {
        FlushCount++;
        if (_version == _writtenVersion || _version == _failedVersion) return;
        if (_path is null)
        {
            _writtenVersion = _version;
            WriteCount++;
            return;
        }
        Write();
    }

    void Write()
    {
        var version = _version;
        long generation = _generation + 1;
        bool replaced = false;
        try
        {
            var bytes = Serialize(generation, running: !_runEnded);
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the store would be {bytes.Length} bytes, more than the {MaxFileBytes} it can read back");
            var folder = System.IO.Path.GetDirectoryName(_path)!;
            _disk.CreateFolder(folder);
            _disk.WriteSynced(_temporaryPath!, bytes.Span);
            _disk.Replace(_temporaryPath!, _path!);
            replaced = true;
            // until the folder is synced a power cut could still bring the old store back
            _disk.SyncFolder(folder);
        }
        catch (Exception e)
        {
            if (replaced) _generation = generation;
            else TryDelete(_temporaryPath!);
            _failedVersion = version;
            if (!_failureReported)
            {
                _failureReported = true;
                _log.Warning($"Preference store {_path} cannot be written ({e.Message}); "
                    + "keeping the values in memory and trying again at the next change.");
            }
            return;
        }
        _generation = generation;
        _fileSaysRunning = !_runEnded;
        _writtenVersion = version;
        _failedVersion = -1;
        WriteCount++;
        if (_failureReported)
        {
            _failureReported = false;
            _log.Info($"Preference store {_path} written again.");
        }
    }

    ReadOnlyMemory<byte> Serialize(long generation, bool running)
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("generation", generation);
            w.WriteBoolean("running", running);
            w.WriteStartObject("entries");
            foreach (var key in Keys)
            {
                var e = _values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", TypeInt);
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", TypeFloat);
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", TypeString);
                        w.WriteString("value", e.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
        return _buffer.WrittenMemory;
    }

    /// <summary>What one file holds: its entries, or why it cannot be used.</summary>
    sealed class Reading
    {
        public readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
        public readonly List<string> Warnings = new();
        public bool Missing;
        public string? Problem;
        public long Generation;
        public bool Running;
        public bool Usable => !Missing && Problem is null;
    }

    void Load()
    {
        var path = _path!;
        var folder = System.IO.Path.GetDirectoryName(path)!;
        var store = Read(path);

        // A temporary file is only left by a flush cut short. One that is complete and newer than the
        // store was synced before the cut: it is the last write, and finishing its rename keeps it.
        Reading? newest = null;
        string? newestPath = null;
        var temporaries = Temporaries(folder, path);
        foreach (var candidate in temporaries)
        {
            var reading = Read(candidate);
            if (!reading.Usable || (newest is not null && reading.Generation <= newest.Generation)) continue;
            newest = reading;
            newestPath = candidate;
        }
        bool promote = newest is not null && (!store.Usable || newest.Generation > store.Generation);

        if (store.Problem is not null) KeepAside(path, store.Problem);
        var taken = promote ? newest : store.Usable ? store : null;
        if (promote)
        {
            try
            {
                _disk.Replace(newestPath!, path);
                _disk.SyncFolder(folder);
                temporaries.Remove(newestPath!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the values are taken all the same; the next flush writes them as the store
                _version++;
            }
        }
        foreach (var stray in temporaries) TryDelete(stray);
        if (taken is null) return;

        foreach (var (key, entry) in taken.Values) _values[key] = entry;
        _generation = taken.Generation;
        _fileSaysRunning = LastRunUnfinished = taken.Running;
        foreach (var warning in taken.Warnings) _log.Warning($"Preference store {path}: {warning}.");
    }

    /// <summary>Reads and checks one file; never throws for what is found on the disk.</summary>
    Reading Read(string path)
    {
        var reading = new Reading();
        if (_disk.IsFolder(path))
        {
            reading.Problem = "is a folder, not a file";
            return reading;
        }
        byte[]? bytes;
        try
        {
            reading.Problem = _disk.ReadAll(path, MaxFileBytes, out bytes);
            if (bytes is null && reading.Problem is null)
            {
                reading.Missing = true; // first run, or a folder that does not exist (yet)
                return reading;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reading.Problem = $"cannot be read: {e.Message}";
            return reading;
        }
        if (reading.Problem is not null) return reading;

        // Entry warnings wait until the whole document has read: a file kept aside costs one warning only.
        var json = new ReadOnlySpan<byte>(bytes);
        if (json.StartsWith("\uFEFF"u8)) json = json[3..]; // a byte-order mark from a hand edit
        try
        {
            reading.Problem = ReadDocument(json, reading);
        }
        catch (JsonException e)
        {
            reading.Problem = $"is not valid JSON ({e.Message})";
        }
        if (reading.Problem is not null) reading.Values.Clear();
        return reading;
    }

    /// <summary>
    /// Fills the reading from the document; returns a description of a wrong shape, or null. Reads with a
    /// streaming reader so that one entry's nesting, bad text or wrong value costs only that entry.
    /// </summary>
    static string? ReadDocument(ReadOnlySpan<byte> json, Reading into)
    {
        // The depth limit only guards memory; the size limit already bounds it.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxFileBytes });
        if (!reader.Read()) return "is empty";
        if (reader.TokenType != JsonTokenType.StartObject) return "is not a JSON object";
        bool sawEntries = false;
        string? shape = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = TextOf(ref reader);
            reader.Read();
            switch (field)
            {
                case "format":
                    if (shape is null && !(reader.TokenType == JsonTokenType.String && TextOf(ref reader) == FormatName))
                        shape = $"has an unknown \"format\" (expected \"{FormatName}\")";
                    break;
                case "version":
                    if (shape is null && !(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) && v == FormatVersion))
                        shape = $"has an unsupported \"version\" (expected {FormatVersion})";
                    break;
                // both only order files and tell of the run: a hand-edited one is read as absent
                case "generation":
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long g) && g >= 0) into.Generation = g;
                    break;
                case "running":
                    into.Running = reader.TokenType == JsonTokenType.True;
                    break;
                case "entries" when reader.TokenType == JsonTokenType.StartObject:
                    sawEntries = true;
                    ReadEntries(ref reader, into);
                    continue;
            }
            reader.Skip();
        }
        // Read to the end: a truncated file is rejected as a whole, not half loaded.
        while (reader.Read()) { }
        if (shape is not null) return shape;
        return sawEntries ? null : "has no \"entries\" object";
    }

    static void ReadEntries(ref Utf8JsonReader reader, Reading into)
    {
        var values = into.Values;
        var warnings = into.Warnings;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = TextOf(ref reader);
            bool keyReadable = key is not null;
            key ??= LossyText(ref reader);
            reader.Read();
            var problem = ReadEntry(ref reader, out var entry);
            if (!keyReadable) problem = "the key is not valid UTF-8 text";
            if (problem is not null)
            {
                warnings.Add($"skipped the entry \"{Printable(key)}\" ({problem})");
                continue;
            }
            if (!values.TryAdd(key, entry))
            {
                values[key] = entry;
                warnings.Add($"the key \"{Printable(key)}\" appears twice; kept the last");
            }
        }
    }

    /// <summary>Reads one entry, leaving the reader on its last token whatever its shape.</summary>
    static string? ReadEntry(ref Utf8JsonReader reader, out Entry entry)
    {
        entry = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return "not an object";
        }
        string? type = null;
        bool typeIsText = false, sawValue = false;
        JsonTokenType valueToken = JsonTokenType.None;
        string? valueText = null;
        bool valueTextBad = false;
        int intValue = 0;
        bool isInt = false;
        float number = 0;
        bool isNumber = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = TextOf(ref reader);
            reader.Read();
            if (field == "type")
            {
                typeIsText = reader.TokenType == JsonTokenType.String;
                type = typeIsText ? TextOf(ref reader) ?? "" : null;
            }
            else if (field == "value")
            {
                sawValue = true;
                valueToken = reader.TokenType;
                valueText = null;
                valueTextBad = false;
                isInt = isNumber = false;
                if (valueToken == JsonTokenType.String)
                {
                    valueText = TextOf(ref reader);
                    valueTextBad = valueText is null;
                }
                else if (valueToken == JsonTokenType.Number)
                {
                    isInt = reader.TryGetInt32(out intValue);
                    isNumber = reader.TryGetSingle(out number);
                }
            }
            reader.Skip();
        }
        if (!typeIsText) return "no \"type\"";
        if (!sawValue) return "no \"value\"";
        switch (type)
        {
            case TypeInt:
                if (!isInt) return "the value is not a 32-bit integer";
                entry = Entry.OfInt(intValue);
                return null;
            case TypeFloat:
                if (valueToken == JsonTokenType.Number)
                {
                    // A number beyond the float range would read as an infinity that nobody wrote.
                    if (!isNumber || !float.IsFinite(number)) return "the value is outside the float range";
                    entry = Entry.OfFloat(number);
                    return null;
                }
                switch (valueText)
                {
                    case "NaN": entry = Entry.OfFloat(float.NaN); return null;
                    case "Infinity": entry = Entry.OfFloat(float.PositiveInfinity); return null;
                    case "-Infinity": entry = Entry.OfFloat(float.NegativeInfinity); return null;
                }
                return "the value is not a float";
            case TypeString:
                if (valueToken != JsonTokenType.String) return "the value is not a string";
                if (valueTextBad) return "the value is not valid UTF-8 text";
                entry = Entry.OfString(valueText!);
                return null;
            default:
                return $"unknown type \"{Printable(type!)}\"";
        }
    }

    /// <summary>The current string or property name, or null when it is not valid text.</summary>
    static string? TextOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; } // invalid UTF-8 or an unpaired surrogate escape
    }

    static string LossyText(ref Utf8JsonReader reader) =>
        System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray());

    /// <summary>Renames the damaged store to a fresh backup name and logs one warning naming both.</summary>
    void KeepAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? backup = null;
        Exception? failure = null;
        for (int n = 0; n < 1000 && backup is null; n++)
        {
            var candidate = path + BackupInfix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (_disk.Exists(candidate)) continue;
            try
            {
                _disk.MoveAside(path, candidate);
                backup = candidate;
            }
            catch (IOException e) when (_disk.Exists(candidate))
            {
                failure = e; // lost a race for the name: try the next one
            }
            catch (Exception e)
            {
                failure = e;
                break;
            }
        }
        if (backup is not null)
            _log.Warning($"Preference store {path} {problem}; kept it aside as {backup} and started from defaults.");
        else
            _log.Warning($"Preference store {path} {problem}; it could not be kept aside ({failure?.Message}) "
                + "and the store started from defaults.");
    }

    /// <summary>The temporary files of every writer of this store, left by flushes cut short.</summary>
    List<string> Temporaries(string folder, string path)
    {
        try
        {
            return new List<string>(_disk.Files(folder, System.IO.Path.GetFileName(path) + ".*" + TemporarySuffix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>(); // a folder that cannot be listed holds none we could use
        }
    }

    void TryDelete(string path)
    {
        try { _disk.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A key as one log line: control characters escaped.</summary>
    static string Printable(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
        return text;
    }
}
