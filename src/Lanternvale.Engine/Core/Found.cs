namespace Lanternvale.Engine;

/// <summary>
/// A field that holds a collaborator: the one a builder set, or the one found last, and when that one
/// is gone (never set, or destroyed) the runtime's live one by <see cref="Runtime.Find{T}"/>. It is
/// assigned like a plain field (<c>shop.inventoryManager = manager;</c>) and read through the reader's
/// runtime (<c>inventoryManager.Get(Runtime)?.AddItem(item)</c>).
/// </summary>
/// <remarks>A mutable struct: keep it in a plain (not readonly) field, so a lookup is kept for the next read.</remarks>
public struct Found<T> where T : class
{
    T? _held;

    public static implicit operator Found<T>(T? value) => new() { _held = value };

    /// <summary>The held one while it lives, else the runtime's live one (held from then on), else null.</summary>
    public T? Get(Runtime runtime)
    {
        if (!Runtime.IsLive(_held)) _held = runtime.Find<T>();
        return _held;
    }

    /// <summary>The held one while it lives, without looking for another; null when it is gone.</summary>
    public readonly T? Held => Runtime.IsLive(_held) ? _held : null;

    public override readonly string ToString() => _held?.ToString() ?? "none";
}
