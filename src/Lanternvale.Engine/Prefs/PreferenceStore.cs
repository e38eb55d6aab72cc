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
/// the last successful write, and it writes atomically: a temporary file in the same folder, flushed to
/// disk, then renamed over the store. A crash at any moment leaves either the old or the new store.</para>
/// <para>Setting a key to the value it already holds is not a change, so a caller that sets the same values
/// and flushes every frame (the main menu) costs two dictionary look-ups and allocates nothing.</para>
/// <para>The store reports no failures to its callers: a damaged file is kept aside as a backup and the store
/// starts from defaults; a malformed entry is skipped; a file that cannot be written costs one warning, the
/// values stay in memory and the next flush with changes tries again. Single-threaded, like the game.</para>
/// <para>File format (UTF-8 JSON, keys sorted ordinally):
/// <c>{"format": "Lanternvale preferences", "version": 1, "entries": {"Level": {"type": "int", "value": 3},
/// "MusicVolume": {"type": "float", "value": 0.75}, "Name": {"type": "string", "value": "Ana"}}}</c>.
/// Floats are written in their shortest round-trip form (NaN and the infinities as the strings "NaN",
/// "Infinity" and "-Infinity"), so every float reads back bit for bit. Strings are written as UTF-8; an
/// unpaired UTF-16 surrogate, which UTF-8 cannot carry, is written as U+FFFD.</para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The value of the file's "format" field.</summary>
    public const string FormatName = "Lanternvale preferences";
    /// <summary>The file format version this code writes and reads.</summary>
    public const int FormatVersion = 1;
    /// <summary>Suffix of the temporary file a flush writes before renaming it over the store.</summary>
    public const string TemporarySuffix = ".tmp";
    /// <summary>Infix of the name a damaged store is renamed to: "&lt;file&gt;.corrupt-&lt;timestamp&gt;".</summary>
    public const string BackupInfix = ".corrupt-";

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
    readonly string? _path;
    readonly string? _temporaryPath;

    // Change tracking: every change bumps _version. The file holds _writtenVersion; a failed write records
    // _failedVersion so that the next flush without new changes does not try (and fail) again.
    long _version;
    long _writtenVersion;
    long _failedVersion = -1;
    bool _failureReported;
    ArrayBufferWriter<byte>? _buffer;

    PreferenceStore(Log log, string? path)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (path is not null)
        {
            _path = System.IO.Path.GetFullPath(path);
            _temporaryPath = _path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TemporarySuffix;
        }
    }

    /// <summary>A store kept only in memory (tests). Flush commits changes without touching any file.</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store file at <paramref name="path"/>, or starts an empty store when it does not exist.
    /// Never throws for file problems: a damaged file is kept aside and the store starts from defaults.
    /// </summary>
    public static PreferenceStore Open(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new PreferenceStore(log, path);
        store.Load();
        return store;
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

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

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
        try
        {
            var bytes = Serialize();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(_temporaryPath!, FileMode.Create, FileAccess.Write, FileShare.None,
                       bufferSize: 1, FileOptions.None))
            {
                stream.Write(bytes.Span);
                stream.Flush(flushToDisk: true);
            }
            File.Move(_temporaryPath!, _path!, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(_temporaryPath!);
            _failedVersion = version;
            if (!_failureReported)
            {
                _failureReported = true;
                _log.Warning($"Preference store {_path} cannot be written ({e.Message}); "
                    + "keeping the values in memory and trying again at the next change.");
            }
            return;
        }
        _writtenVersion = version;
        _failedVersion = -1;
        WriteCount++;
        if (_failureReported)
        {
            _failureReported = false;
            _log.Info($"Preference store {_path} written again.");
        }
    }

    ReadOnlyMemory<byte> Serialize()
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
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

    void Load()
    {
        var path = _path!;
        RemoveStrayTemporaryFiles(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return; // first run, or a folder that does not exist (yet)
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e)
        {
            KeepAside(path, $"cannot be read: {e.Message}");
            return;
        }

        string? problem;
        try
        {
            var json = new ReadOnlyMemory<byte>(bytes);
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..]; // a byte-order mark from a hand edit
            using var doc = JsonDocument.Parse(json);
            problem = ReadDocument(doc.RootElement, path);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = $"is not valid JSON ({e.Message})";
        }
        if (problem is not null)
        {
            _values.Clear();
            KeepAside(path, problem);
        }
    }

    /// <summary>Fills the store from the document; returns a description of a wrong shape, or null.</summary>
    string? ReadDocument(JsonElement root, string path)
    {
        if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
        if (root.TryGetProperty("format", out var format)
            && (format.ValueKind != JsonValueKind.String || format.GetString() != FormatName))
            return $"has an unknown \"format\" (expected \"{FormatName}\")";
        if (root.TryGetProperty("version", out var version)
            && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out int v) && v == FormatVersion))
            return $"has an unsupported \"version\" (expected {FormatVersion})";
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            return "has no \"entries\" object";

        foreach (var property in entries.EnumerateObject())
        {
            var key = property.Name;
            var problem = ReadEntry(property.Value, out var entry);
            if (problem is not null)
            {
                _log.Warning($"Preference store {path}: skipped the entry \"{Printable(key)}\" ({problem}).");
                continue;
            }
            if (!_values.TryAdd(key, entry))
            {
                _values[key] = entry;
                _log.Warning($"Preference store {path}: the key \"{Printable(key)}\" appears twice; kept the last.");
            }
        }
        return null;
    }

    static string? ReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object) return "not an object";
        if (!element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            return "no \"type\"";
        if (!element.TryGetProperty("value", out var value)) return "no \"value\"";
        switch (type.GetString())
        {
            case TypeInt:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
                    return "the value is not a 32-bit integer";
                entry = Entry.OfInt(i);
                return null;
            case TypeFloat:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f))
                {
                    entry = Entry.OfFloat(f);
                    return null;
                }
                if (value.ValueKind == JsonValueKind.String)
                {
                    switch (value.GetString())
                    {
                        case "NaN": entry = Entry.OfFloat(float.NaN); return null;
                        case "Infinity": entry = Entry.OfFloat(float.PositiveInfinity); return null;
                        case "-Infinity": entry = Entry.OfFloat(float.NegativeInfinity); return null;
                    }
                }
                return "the value is not a float";
            case TypeString:
                if (value.ValueKind != JsonValueKind.String) return "the value is not a string";
                entry = Entry.OfString(value.GetString()!);
                return null;
            default:
                return $"unknown type \"{Printable(type.GetString()!)}\"";
        }
    }

    /// <summary>Renames the damaged store to a fresh backup name and logs one warning naming both.</summary>
    void KeepAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? backup = null;
        Exception? failure = null;
        for (int n = 0; n < 1000 && backup is null; n++)
        {
            var candidate = path + BackupInfix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                backup = candidate;
            }
            catch (IOException e) when (File.Exists(candidate))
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

    /// <summary>Temporary files are only ever left by a crash mid-flush; the store itself is intact.</summary>
    static void RemoveStrayTemporaryFiles(string path)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path)!;
            if (!Directory.Exists(folder)) return;
            var pattern = System.IO.Path.GetFileName(path) + ".*" + TemporarySuffix;
            foreach (var stray in Directory.EnumerateFiles(folder, pattern)) TryDelete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Ignored: stray temporary files are never read.
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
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
