using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Lanternvale.Engine.Data;

/// <summary>
/// Every data asset of the run, one shared instance each. Assets load from
/// <c>&lt;data root&gt;/&lt;kind&gt;/&lt;AssetName&gt;.json</c>; a field that names another asset holds its
/// asset name in the file and the shared instance in memory.
/// </summary>
public sealed partial class DataAssetCatalog
{
    readonly List<(string Kind, Type Type)> _kinds = new();
    readonly Dictionary<(Type, string), DataAsset> _byName = new();
    readonly List<DataAsset> _all = new();
    readonly List<JsonConverter> _converters = new();
    readonly Dictionary<Type, string[]> _required = new();
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    JsonSerializerOptions? _options;
    DataAsset? _filling;

    /// <summary>Declares a kind of asset and the folder its files live in.</summary>
    public DataAssetCatalog Register<T>(string kind) where T : DataAsset, new()
    {
        _kinds.Add((kind, typeof(T)));
        return this;
    }

    /// <summary>Reads values of a type the catalog does not know itself (sprites named in the files, for example).</summary>
    public DataAssetCatalog AddConverter(JsonConverter converter)
    {
        _converters.Add(converter);
        _options = null;
        _shapes.Clear();
        return this;
    }

    public int Count => _all.Count;

    /// <summary>Adds an asset made in code (tests, generated content).</summary>
    public T Add<T>(T asset) where T : DataAsset
    {
        if (string.IsNullOrEmpty(asset.Name)) throw new ArgumentException("A data asset needs a name.", nameof(asset));
        var key = (KeyType(asset.GetType()), asset.Name);
        if (_byName.ContainsKey(key)) throw new InvalidOperationException($"Two {asset.GetType().Name} assets are named '{asset.Name}'.");
        _byName[key] = asset;
        _all.Add(asset);
        return asset;
    }

    public T Get<T>(string name) where T : DataAsset =>
        TryGet<T>(name, out var asset) ? asset : throw new KeyNotFoundException($"No {typeof(T).Name} asset named '{name}'.");

    public bool TryGet<T>(string name, out T asset) where T : DataAsset
    {
        if (TryGet(typeof(T), name, out var found)) { asset = (T)found; return true; }
        asset = null!;
        return false;
    }

    bool TryGet(Type wanted, string name, out DataAsset asset)
    {
        foreach (var (_, type) in _kinds)
        {
            if (!wanted.IsAssignableFrom(type)) continue;
            if (_byName.TryGetValue((type, name), out var found) && wanted.IsInstanceOfType(found)) { asset = found; return true; }
        }
        foreach (var a in _all)
            if (wanted.IsInstanceOfType(a) && a.Name == name) { asset = a; return true; }
        asset = null!;
        return false;
    }

    public List<T> All<T>() where T : DataAsset
    {
        var list = new List<T>();
        foreach (var a in _all)
            if (a is T t) list.Add(t);
        return list;
    }

    Type KeyType(Type t)
    {
        foreach (var (_, type) in _kinds)
            if (type.IsAssignableFrom(t)) return type;
        return t;
    }

    /// <summary>
    /// Loads every registered kind's folder under the root. A missing folder holds no assets; a bad file
    /// stops loading with a <see cref="ContentException"/> naming the file and the field.
    /// </summary>
    public void LoadFolder(string dataRoot)
    {
        var files = new List<(string Path, string Display, Type Type, DataAsset Shell)>();
        foreach (var (kind, type) in _kinds)
        {
            var dir = System.IO.Path.Combine(dataRoot, kind);
            if (!Directory.Exists(dir)) continue;
            var paths = Directory.GetFiles(dir, "*.json");
            Array.Sort(paths, StringComparer.Ordinal);
            foreach (var path in paths)
            {
                var shell = (DataAsset)Activator.CreateInstance(type)!;
                shell.Name = System.IO.Path.GetFileNameWithoutExtension(path);
                var display = kind + "/" + System.IO.Path.GetFileName(path);
                if (_byName.ContainsKey((type, shell.Name)))
                    throw new ContentException(display, "", $"a {type.Name} named '{shell.Name}' already exists.");
                _byName[(type, shell.Name)] = shell;
                _all.Add(shell);
                files.Add((path, display, type, shell));
            }
        }
        foreach (var (path, display, type, shell) in files)
            Fill(shell, type, File.ReadAllText(path), display);
    }

    /// <summary>Reads one asset's JSON text into a new asset of the given name (tests and tools).</summary>
    public T LoadText<T>(string name, string json, string? displayName = null) where T : DataAsset, new()
    {
        var shell = new T { Name = name };
        Fill(shell, typeof(T), json, displayName ?? name + ".json");
        return Add(shell);
    }

    // Built once: the serializer's metadata for every asset type lives in the options, so a new
    // options object per file would rebuild it for every file. A new converter starts it over.
    JsonSerializerOptions Options => _options ??= CreateOptions();

    JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        foreach (var c in _converters) options.Converters.Add(c);
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AttachReferenceConverters } };
        return options;
    }

    void Fill(DataAsset shell, Type type, string json, string display)
    {
        // The quick reader takes the files it is sure of; the serializer reads the rest, and every
        // file at fault, so a bad file is reported in its words.
        if (SerializerOnly || !TryFillQuickly(shell, type, json, display))
            FillWithSerializer(shell, type, json, display);
        foreach (var (field, problem) in shell.Validate())
            throw new ContentException(display, field, problem);
        foreach (var (field, caution) in shell.Cautions())
            _cautions.Add($"{display}: {(string.IsNullOrEmpty(field) ? "" : field + ": ")}{caution}");
    }

    readonly List<string> _cautions = new();

    /// <summary>One line for each caution of the files loaded (<see cref="DataAsset.Cautions"/>), naming the file and the field.</summary>
    public IReadOnlyList<string> Cautions => _cautions;

    void FillWithSerializer(DataAsset shell, Type type, string json, string display)
    {
        SerializerReads++;
        var options = Options;
        object? loaded;
        _filling = shell;
        try
        {
            CheckRequired(json, RequiredFields(type), display);
            loaded = JsonSerializer.Deserialize(json, type, options);
        }
        catch (JsonException e)
        {
            throw new ContentException(display, FieldOf(e.Path), Clean(e.Message));
        }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FormatException)
        {
            throw new ContentException(display, "", e.Message);
        }
        finally
        {
            _filling = null;
        }
        if (loaded == null) throw new ContentException(display, "", "the file holds no object.");
    }

    // The fields marked required, most derived type first; looked up once per type.
    string[] RequiredFields(Type type)
    {
        if (_required.TryGetValue(type, out var names)) return names;
        var required = new List<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(JsonRequiredAttribute), inherit: false)) required.Add(f.Name);
        return _required[type] = required.ToArray();
    }

    // A field marked required must be in the file; the problem names the first one missing.
    static void CheckRequired(string json, string[] required, string display)
    {
        if (required.Length == 0) return;
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
        foreach (var name in required)
            if (!doc.RootElement.TryGetProperty(name, out _))
                throw new ContentException(display, name, "is missing.");
    }

    static string FieldOf(string? path) => string.IsNullOrEmpty(path) || path == "$" ? "" : path.StartsWith("$.") ? path[2..] : path;

    static string Clean(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    // Members whose type is an asset (or an array or list of assets) read asset names. The file's own
    // values go straight into the shell that other files' references already point at.
    void AttachReferenceConverters(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        if (typeof(DataAsset).IsAssignableFrom(info.Type) && !info.Type.IsAbstract)
        {
            var type = info.Type;
            info.CreateObject = () =>
            {
                var shell = _filling;
                _filling = null;
                return shell != null && shell.GetType() == type ? shell : Activator.CreateInstance(type)!;
            };
        }
        foreach (var property in info.Properties)
        {
            var t = property.PropertyType;
            if (typeof(DataAsset).IsAssignableFrom(t))
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ReferenceConverter<>).MakeGenericType(t), this)!;
            else if (t.IsArray && typeof(DataAsset).IsAssignableFrom(t.GetElementType()))
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ReferenceArrayConverter<>).MakeGenericType(t.GetElementType()!), this)!;
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(DataAsset).IsAssignableFrom(t.GetGenericArguments()[0]))
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ReferenceListConverter<>).MakeGenericType(t.GetGenericArguments()[0]), this)!;
        }
    }

    static T? ReadReference<T>(ref Utf8JsonReader reader, DataAssetCatalog catalog) where T : DataAsset
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"expected the name of a {typeof(T).Name} asset.");
        var name = reader.GetString()!;
        if (name.Length == 0) return null;
        if (catalog.TryGet<T>(name, out var asset)) return asset;
        throw new JsonException($"there is no {typeof(T).Name} asset named '{name}'.");
    }

    static List<T?> ReadReferenceList<T>(ref Utf8JsonReader reader, DataAssetCatalog catalog) where T : DataAsset
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list of {typeof(T).Name} asset names.");
        var list = new List<T?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadReference<T>(ref reader, catalog));
        return list;
    }

    sealed class ReferenceConverter<T>(DataAssetCatalog catalog) : JsonConverter<T> where T : DataAsset
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadReference<T>(ref reader, catalog);
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
    }

    // A null list would reach the asset's checks as no list at all; it is a fault of the file.
    sealed class ReferenceArrayConverter<T>(DataAssetCatalog catalog) : JsonConverter<T?[]> where T : DataAsset
    {
        public override bool HandleNull => true;

        public override T?[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadReferenceList<T>(ref reader, catalog).ToArray();

        public override void Write(Utf8JsonWriter writer, T?[] value, JsonSerializerOptions options)
        {
            if (value == null) { writer.WriteNullValue(); return; }
            writer.WriteStartArray();
            foreach (var v in value) writer.WriteStringValue(v?.Name);
            writer.WriteEndArray();
        }
    }

    sealed class ReferenceListConverter<T>(DataAssetCatalog catalog) : JsonConverter<List<T?>> where T : DataAsset
    {
        public override bool HandleNull => true;

        public override List<T?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadReferenceList<T>(ref reader, catalog);

        public override void Write(Utf8JsonWriter writer, List<T?> value, JsonSerializerOptions options)
        {
            if (value == null) { writer.WriteNullValue(); return; }
            writer.WriteStartArray();
            foreach (var v in value) writer.WriteStringValue(v?.Name);
            writer.WriteEndArray();
        }
    }
}
