namespace Lanternvale.Engine;

/// <summary>
/// The "current" objects of one runtime: the hub, the managers and the singletons that components
/// reach through a static <c>instance</c> member. Each runtime has its own table, so two runtimes in
/// one process (two test hosts, a benchmark beside a test) never hand out each other's objects.
/// </summary>
public sealed class InstanceTable
{
    object?[] _slots = new object?[16];

    /// <summary>The stored object of this type; null when none was stored in this runtime.</summary>
    public T? Get<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= _slots.Length)
        {
            if (value == null) return;
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }
        _slots[slot] = value;
    }

    // One small number per type, handed out on first use; the lookup is an array index.
    static int NextSlot = -1;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref NextSlot);
    }
}

/// <summary>
/// Backs a static <c>instance</c> member with the table of the runtime that owns the object (on
/// write) or the runtime running on this thread (on read):
/// <code>public static Player? instance { get => PerRuntime.Get&lt;Player&gt;(); set => PerRuntime.Set(value); }</code>
/// </summary>
public static class PerRuntime
{
    /// <summary>
    /// The current runtime's live object of this type; null before one was stored, once it is
    /// destroyed, or with no runtime.
    /// </summary>
    public static T? Get<T>() where T : class => Runtime.Current?.OnRecord<T>();

    /// <summary>Stores a component in its own runtime's table; null clears the current runtime's entry.</summary>
    public static void Set<T>(T? value) where T : class
    {
        var runtime = value is Component c ? c.Runtime : Runtime.Current;
        runtime?.Instances.Set(value);
    }

    /// <summary>
    /// A static value (a flag, a count) kept per runtime under a key type of its own:
    /// <code>sealed class HasChosenKey { }
    /// public static bool hasChosen { get => PerRuntime.GetValue&lt;HasChosenKey, bool&gt;(); set => PerRuntime.SetValue&lt;HasChosenKey, bool&gt;(value); }</code>
    /// Default until set in the current runtime, and with no runtime.
    /// </summary>
    public static TValue GetValue<TKey, TValue>() where TValue : struct =>
        Runtime.Current?.Instances.Get<ValueBox<TKey, TValue>>() is { } box ? box.Value : default;

    /// <summary>Sets the current runtime's value; with no runtime on the thread there is nowhere to keep it.</summary>
    public static void SetValue<TKey, TValue>(TValue value) where TValue : struct
    {
        var table = Runtime.Current?.Instances;
        if (table == null) return;
        var box = table.Get<ValueBox<TKey, TValue>>();
        if (box == null) table.Set(box = new ValueBox<TKey, TValue>());   // once per runtime
        box.Value = value;
    }

    sealed class ValueBox<TKey, TValue> where TValue : struct
    {
        public TValue Value;
    }
}
