using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanternvale.Engine.Data;

// The quick reader: asset files of plain shapes (numbers, text, names of assets and of converted
// values, lists, nested plain objects) read from a parsed document, member by member through
// reflection. The serializer builds its metadata and compiles its readers type by type on first
// use, which costs far more at start-up than the few dozen small files take to read. Anything the
// quick reader is not sure the serializer would read the same way (a value of an unexpected kind,
// an unknown field, an attribute it does not know) sends the whole file to the serializer, which
// then reads it or reports it exactly as before.
public sealed partial class DataAssetCatalog
{
    readonly Dictionary<Type, Shape?> _shapes = new();

    /// <summary>Reads every file with the serializer (tests hold the two readers side by side).</summary>
    internal bool SerializerOnly { get; set; }

    /// <summary>The files the serializer has read, for tests that the quick reader took the rest.</summary>
    internal int SerializerReads { get; private set; }

    enum Kind { Int32, Int64, Single, Double, Boolean, String, Enum, Asset, AssetArray, AssetList, Converted, Object, Array, List }

    /// <summary>How one member's value is read.</summary>
    sealed class ValueShape(Kind kind, Type type)
    {
        public Kind Kind { get; } = kind;
        public Type Type { get; } = type;
        public ValueShape? Element { get; init; }
        public Shape? Object { get; init; }
        public string[]? EnumNames { get; init; }
        public JsonConverter? Converter { get; init; }
        public ConverterCall? Call { get; init; }
    }

    /// <summary>The members of an object type the quick reader can fill, by their name in the file.</summary>
    sealed class Shape
    {
        public readonly Dictionary<string, (FieldInfo? Field, PropertyInfo? Property, ValueShape Value)> Members = new(StringComparer.Ordinal);
        public readonly HashSet<string> Ignored = new(StringComparer.Ordinal);
    }

    /// <summary>Calls a converter without knowing its value type at compile time.</summary>
    abstract class ConverterCall
    {
        public abstract object? Read(JsonConverter converter, ref Utf8JsonReader reader, JsonSerializerOptions options);

        /// <summary>Whether a null in the file is given to the converter rather than read as null.</summary>
        public abstract bool HandlesNull(JsonConverter converter);
    }

    sealed class ConverterCall<T> : ConverterCall
    {
        public override object? Read(JsonConverter converter, ref Utf8JsonReader reader, JsonSerializerOptions options) =>
            ((JsonConverter<T>)converter).Read(ref reader, typeof(T), options);

        public override bool HandlesNull(JsonConverter converter) => typeof(T).IsValueType || ((JsonConverter<T>)converter).HandleNull;
    }

    bool TryFillQuickly(DataAsset shell, Type type, string json, string display)
    {
        var shape = ShapeOf(type);
        if (shape == null) return false;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException) { return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            foreach (var name in RequiredFields(type))
                if (!root.TryGetProperty(name, out _))
                    throw new ContentException(display, name, "is missing.");
            return TryReadInto(shell, shape, root);
        }
    }

    bool TryReadInto(object target, Shape shape, JsonElement obj)
    {
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            if (!shape.Members.TryGetValue(p.Name, out var member))
            {
                if (shape.Ignored.Contains(p.Name)) continue;
                return false;
            }
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name)) return false;
            if (!TryRead(member.Value, p.Value, out var value)) return false;
            if (member.Field != null) member.Field.SetValue(target, value);
            else member.Property!.SetValue(target, value);
        }
        return true;
    }

    bool TryRead(ValueShape shape, JsonElement e, out object? value)
    {
        value = null;
        switch (shape.Kind)
        {
            case Kind.Int32 or Kind.Int64 or Kind.Single or Kind.Double:
                if (e.ValueKind != JsonValueKind.Number) return false;
                // a number that does not fit the field's type is left to the serializer's own message
                value = shape.Kind switch
                {
                    Kind.Int32 => e.TryGetInt32(out var i) ? i : null,
                    Kind.Int64 => e.TryGetInt64(out var l) ? l : null,
                    Kind.Single => e.TryGetSingle(out var f) ? f : null,
                    _ => e.TryGetDouble(out var d) ? d : null,
                };
                return value != null;
            case Kind.Boolean:
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = e.GetBoolean();
                return true;
            case Kind.String:
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.String) return false;
                value = e.GetString();
                return true;
            case Kind.Enum:
            {
                // the exact names only; numbers and other spellings go to the serializer's own rules
                if (e.ValueKind != JsonValueKind.String) return false;
                var name = e.GetString()!;
                if (Array.IndexOf(shape.EnumNames!, name) < 0) return false;
                value = Enum.Parse(shape.Type, name);
                return true;
            }
            case Kind.Asset:
                return TryReadReference(shape.Type, e, out value);
            case Kind.AssetArray:
            case Kind.AssetList:
            {
                if (e.ValueKind != JsonValueKind.Array) return false;
                var element = shape.Element!.Type;
                var list = shape.Kind == Kind.AssetList
                    ? (IList)Activator.CreateInstance(shape.Type)!
                    : System.Array.CreateInstance(element, e.GetArrayLength());
                int n = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (!TryReadReference(element, item, out var asset)) return false;
                    if (shape.Kind == Kind.AssetList) list.Add(asset);
                    else list[n++] = asset;
                }
                value = list;
                return true;
            }
            case Kind.Converted:
            {
                if (e.ValueKind == JsonValueKind.Null && !shape.Call!.HandlesNull(shape.Converter!)) return true;
                try
                {
                    var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(e.GetRawText()));
                    reader.Read();
                    value = shape.Call!.Read(shape.Converter!, ref reader, Options);
                    return true;
                }
                catch (Exception)
                {
                    return false;   // the serializer calls it again and reports it in its words
                }
            }
            case Kind.Object:
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.Object) return false;
                var obj = Activator.CreateInstance(shape.Type)!;
                if (!TryReadInto(obj, shape.Object!, e)) return false;
                value = obj;
                return true;
            }
            case Kind.Array:
            case Kind.List:
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.Array) return false;
                var list = shape.Kind == Kind.List
                    ? (IList)Activator.CreateInstance(shape.Type)!
                    : System.Array.CreateInstance(shape.Element!.Type, e.GetArrayLength());
                int n = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (!TryRead(shape.Element!, item, out var v)) return false;
                    if (shape.Kind == Kind.List) list.Add(v);
                    else list[n++] = v;
                }
                value = list;
                return true;
            }
        }
        return false;
    }

    // As the reference converters read: a name of a known asset, or nothing ("" or null).
    bool TryReadReference(Type type, JsonElement e, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.String) return false;
        var name = e.GetString()!;
        if (name.Length == 0) return true;
        if (!TryGet(type, name, out var asset)) return false;
        value = asset;
        return true;
    }

    // The members as the serializer sees them (public fields and properties, most derived first, a
    // hidden member giving way to the one hiding it), or null when the type holds anything else.
    Shape? ShapeOf(Type type)
    {
        if (_shapes.TryGetValue(type, out var known)) return known;
        var shape = new Shape();
        _shapes[type] = shape;   // a type that holds itself reads the same shape
        if (!BuildShape(type, shape)) shape = null;
        _shapes[type] = shape;
        return shape;
    }

    bool BuildShape(Type type, Shape shape)
    {
        if (HasSerializerAttribute(type)) return false;
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (!f.IsPublic)
                {
                    if (f.IsDefined(typeof(JsonIncludeAttribute), false)) return false;
                    continue;
                }
                if (!TakeMember(shape, f, f.Name, f.FieldType, f.IsInitOnly, out var value)) return false;
                if (value != null) shape.Members[f.Name] = (f, null, value);
            }
            foreach (var p in t.GetProperties(Declared))
            {
                var getter = p.GetMethod;
                if (getter == null || !getter.IsPublic || p.GetIndexParameters().Length > 0)
                {
                    if (p.IsDefined(typeof(JsonIncludeAttribute), false)) return false;
                    continue;
                }
                bool settable = p.SetMethod is { IsPublic: true } setter
                    && !setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit));
                if (!TakeMember(shape, p, p.Name, p.PropertyType, !settable, out var value)) return false;
                if (value != null) shape.Members[p.Name] = (null, p, value);
            }
        }
        return true;
    }

    // False: the type is the serializer's. True with no value: the member is ignored or hidden.
    bool TakeMember(Shape shape, MemberInfo member, string name, Type memberType, bool readOnly, out ValueShape? value)
    {
        value = null;
        if (shape.Members.ContainsKey(name) || shape.Ignored.Contains(name)) return true;   // hidden by a derived member
        var ignore = member.GetCustomAttribute<JsonIgnoreAttribute>(false);
        if (ignore != null)
        {
            if (ignore.Condition != JsonIgnoreCondition.Always) return false;
            shape.Ignored.Add(name);
            return true;
        }
        foreach (var a in member.GetCustomAttributes(false))
            if (a is not JsonRequiredAttribute && IsSerializerAttribute(a)) return false;
        if (member.IsDefined(typeof(System.Runtime.CompilerServices.RequiredMemberAttribute), false)) return false;
        if (readOnly) return false;
        if (member is PropertyInfo && member.IsDefined(typeof(JsonRequiredAttribute), false)) return false;
        value = ValueOf(memberType, member: true);
        return value != null;
    }

    // How a value of the type is read, or null when only the serializer may read it. Members typed
    // as assets (or arrays and lists of them) read asset names, as the serializer's members do.
    ValueShape? ValueOf(Type t, bool member)
    {
        if (member && typeof(DataAsset).IsAssignableFrom(t)) return new ValueShape(Kind.Asset, t);
        if (member && t.IsArray && t.GetArrayRank() == 1 && typeof(DataAsset).IsAssignableFrom(t.GetElementType()))
            return new ValueShape(Kind.AssetArray, t) { Element = new ValueShape(Kind.Asset, t.GetElementType()!) };
        if (member && IsList(t) && typeof(DataAsset).IsAssignableFrom(t.GetGenericArguments()[0]))
            return new ValueShape(Kind.AssetList, t) { Element = new ValueShape(Kind.Asset, t.GetGenericArguments()[0]) };
        if (typeof(DataAsset).IsAssignableFrom(t)) return null;   // an asset written out inside a list of lists

        // the options' converters come first, as they do for the serializer: the enum one, then the catalog's
        if (t.IsEnum)
        {
            if (HasSerializerAttribute(t) || t.IsDefined(typeof(FlagsAttribute), false)) return null;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.GetCustomAttributes(false).Any(IsSerializerAttribute)) return null;
            return new ValueShape(Kind.Enum, t) { EnumNames = Enum.GetNames(t) };
        }
        foreach (var c in _converters)
        {
            if (!c.CanConvert(t)) continue;
            if (c is JsonConverterFactory || c.Type != t) return null;
            var call = (ConverterCall)Activator.CreateInstance(typeof(ConverterCall<>).MakeGenericType(t))!;
            return new ValueShape(Kind.Converted, t) { Converter = c, Call = call };
        }
        if (t == typeof(int)) return new ValueShape(Kind.Int32, t);
        if (t == typeof(long)) return new ValueShape(Kind.Int64, t);
        if (t == typeof(float)) return new ValueShape(Kind.Single, t);
        if (t == typeof(double)) return new ValueShape(Kind.Double, t);
        if (t == typeof(bool)) return new ValueShape(Kind.Boolean, t);
        if (t == typeof(string)) return new ValueShape(Kind.String, t);
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) return null;
            var element = ValueOf(t.GetElementType()!, member: false);
            return element == null ? null : new ValueShape(Kind.Array, t) { Element = element };
        }
        if (IsList(t))
        {
            var element = ValueOf(t.GetGenericArguments()[0], member: false);
            return element == null ? null : new ValueShape(Kind.List, t) { Element = element };
        }
        if (t.IsClass && !t.IsAbstract && !t.IsGenericType && t.GetConstructor(Type.EmptyTypes) != null
            && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
        {
            var shape = ShapeOf(t);
            return shape == null ? null : new ValueShape(Kind.Object, t) { Object = shape };
        }
        return null;
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static bool HasSerializerAttribute(Type t) => t.GetCustomAttributes(false).Any(IsSerializerAttribute);

    static bool IsSerializerAttribute(object a) => a.GetType().Namespace == typeof(JsonIgnoreAttribute).Namespace;
}
