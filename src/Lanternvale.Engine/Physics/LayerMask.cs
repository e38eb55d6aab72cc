namespace Lanternvale.Engine.Physics;

/// <summary>A set of physics layers (bit n stands for layer n).</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask None => new(0);
    public static LayerMask All => new(~0);

    /// <summary>Every layer except "Ignore Raycast" (layer 2): what queries look at unless told otherwise.</summary>
    public static LayerMask DefaultQueries => new(PhysicsWorld.DefaultQueryLayers);

    public static LayerMask Of(int layer)
    {
        CheckLayer(layer);
        return new(1 << layer);
    }

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int value = 0;
        foreach (var layer in layers)
        {
            CheckLayer(layer);
            value |= 1 << layer;
        }
        return new(value);
    }

    /// <summary>The mask of the named layers in the current runtime's layer table.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names) =>
        Runtime.Current?.Physics.Layers.GetMask(names) ?? None;

    /// <summary>The layer with this name in the current runtime's layer table, or -1.</summary>
    public static int LayerOf(string name) => Runtime.Current?.Physics.Layers.IndexOf(name) ?? -1;

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public bool IsEmpty => Value == 0;

    public LayerMask With(int layer) => new(Value | Of(layer).Value);
    public LayerMask Without(int layer) => new(Value & ~Of(layer).Value);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => Value;
    public override string ToString() => "0x" + Value.ToString("X8");

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}

/// <summary>
/// The 32 physics layers and their names. Layer 0 is "Default" and layer 2 "Ignore Raycast";
/// the others are named by the content.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    readonly string[] _names = new string[Count];
    readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    readonly Diagnostics.Log? _log;

    internal PhysicsLayers(Diagnostics.Log? log)
    {
        _log = log;
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[Default] = "Default";
        _names[IgnoreRaycast] = "Ignore Raycast";
    }

    /// <summary>The layer's name; "" for an unnamed layer.</summary>
    public string this[int layer]
    {
        get => GetName(layer);
        set => SetName(layer, value);
    }

    public string GetName(int layer)
    {
        Check(layer);
        return _names[layer];
    }

    /// <summary>Names a layer. Two layers cannot share a name; "" clears it.</summary>
    public void SetName(int layer, string name)
    {
        Check(layer);
        name ??= "";
        if (name.Length > 0)
        {
            int other = IndexOf(name);
            if (other >= 0 && other != layer)
                throw new ArgumentException($"Layer {other} is already called \"{name}\".", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name adds nothing and is logged once.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        int value = 0;
        foreach (var name in names)
        {
            int layer = IndexOf(name);
            if (layer >= 0) value |= 1 << layer;
            else if (_reportedUnknown.Add(name ?? "")) _log?.Warning($"Physics layer \"{name}\" is not in the layer table.");
        }
        return new LayerMask(value);
    }

    static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
