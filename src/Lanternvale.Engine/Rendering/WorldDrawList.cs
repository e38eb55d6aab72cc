using System.Numerics;

namespace Lanternvale.Engine.Rendering;

/// <summary>
/// Every world drawable of a runtime, kept in draw order (sorting layer, order, then creation)
/// and sorted again only when one changes its sorting; newcomers are put in their place. Drawables that have not
/// moved since they were first drawn sit in square chunks of the world, so a frame looks only at
/// the chunks under the view; those that move, or have no bounds to place, are checked one by one.
/// </summary>
public sealed class WorldDrawList
{
    const float ChunkSize = 16f;
    const int MaxChunksPerEntry = 64;   // a wider drawable (a sky, a backdrop) is checked on its own

    internal sealed class Entry
    {
        // let go at removal: a chunk may hold a removed entry until it is rebuilt, and must not hold its scene
        public required IWorldDrawable Drawable;
        public required Component Component;
        public int Seq;
        public int Layer, Order, Rank;
        public bool Placed, Loose, Removed, InOrder;
        public int Stamp;
        public Vector2 Min, Max;
    }

    readonly SortingLayers _layers;
    readonly List<Entry> _entries = new();      // registration order
    readonly List<Entry> _sorted = new();       // draw order
    readonly List<Entry> _pending = new();      // not yet drawn once: placed at the next collection
    readonly List<Entry> _added = new();        // not yet in the draw order
    readonly List<Entry> _loose = new();
    readonly Dictionary<long, List<Entry>> _chunks = new();
    readonly Stack<List<Entry>> _spareChunks = new();
    ulong[] _visible = Array.Empty<ulong>();
    bool _orderDirty;
    int _removed;
    int _staleInChunks;
    int _chunked;
    int _seq;
    int _stamp;
    int _layersVersion = -1;

    internal WorldDrawList(SortingLayers layers) => _layers = layers;

    /// <summary>Drawables registered (drawn or not).</summary>
    public int Count => _entries.Count - _removed;

    /// <summary>How many the last collection handed out.</summary>
    public int LastCollected { get; private set; }

    /// <summary>How many entries the last collection looked at (chunk members and loose ones).</summary>
    public int LastExamined { get; private set; }

    /// <summary>Drawables looked at one by one every frame, because they move or are too wide for the chunks.</summary>
    public int LooseCount => _loose.Count;

    internal void Add(Component component, IWorldDrawable drawable)
    {
        var entry = new Entry { Drawable = drawable, Component = component, Seq = _seq++ };
        component.DrawEntry = entry;
        _entries.Add(entry);
        _pending.Add(entry);
        _added.Add(entry);
    }

    internal void Remove(Component component)
    {
        var entry = component.DrawEntry;
        if (entry == null || entry.Removed) return;
        entry.Removed = true;
        component.DrawEntry = null;
        if (entry.Placed && !entry.Loose)
        {
            _staleInChunks++;
            component.Transform.DrawUsers--;
        }
        entry.Drawable = null!;
        entry.Component = null!;
        _removed++;
    }

    /// <summary>
    /// The end of a frame: entries removed in it leave the lists, whether or not anything draws (a headless
    /// host, a minimised window), so an unloaded scene is not kept.
    /// </summary>
    internal void DropRemoved()
    {
        if (_removed == 0) return;
        _entries.RemoveAll(IsRemoved);
        _pending.RemoveAll(IsRemoved);
        _added.RemoveAll(IsRemoved);
        _loose.RemoveAll(IsRemoved);
        int sorted = _sorted.Count;
        _sorted.RemoveAll(IsRemoved);
        if (_sorted.Count != sorted) Renumber(0);
        _removed = 0;
    }

    static readonly Predicate<Entry> IsRemoved = static e => e.Removed;

    /// <summary>A sorting layer or order changed.</summary>
    internal void OrderChanged(Component component)
    {
        // a newcomer not yet in the order takes its sorting when it is put in
        if (component.DrawEntry is { InOrder: true }) _orderDirty = true;
    }

    /// <summary>The picture's size or placement changed (sprite, tiling): it is checked on its own from now on.</summary>
    internal void BoundsChanged(Component component)
    {
        var entry = component.DrawEntry;
        if (entry != null && entry.Placed && !entry.Loose) MakeLoose(entry);
    }

    /// <summary>Called by a transform with drawables in the chunks when it moves.</summary>
    internal void Moved(Transform t)
    {
        var components = t.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var entry = components[i].DrawEntry;
            if (entry != null && entry.Placed && !entry.Loose) MakeLoose(entry);
        }
    }

    void MakeLoose(Entry entry)
    {
        entry.Loose = true;
        entry.Component.Transform.DrawUsers--;
        _staleInChunks++;
        _loose.Add(entry);
    }

    /// <summary>
    /// Fills <paramref name="into"/>, in draw order, with every active drawable whose bounds meet
    /// the view rectangle (and every one without bounds).
    /// </summary>
    public void Collect(Vector2 viewMin, Vector2 viewMax, List<IWorldDrawable> into)
    {
        into.Clear();
        Tidy();
        if (_orderDirty || _layersVersion != _layers.Version) Sort();
        else if (_added.Count > 0) InsertAdded();
        PlacePending();

        int stamp = ++_stamp;
        int examined = 0;
        int cx0 = Cell(viewMin.X), cy0 = Cell(viewMin.Y), cx1 = Cell(viewMax.X), cy1 = Cell(viewMax.Y);
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                if (!_chunks.TryGetValue(Key(cx, cy), out var chunk)) continue;
                for (int i = 0; i < chunk.Count; i++)
                {
                    var e = chunk[i];
                    if (e.Loose || e.Removed || e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    examined++;
                    if (Overlaps(e.Min, e.Max, viewMin, viewMax) && e.Component.IsActiveAndEnabled) Mark(e.Rank);
                }
            }
        for (int i = 0; i < _loose.Count; i++)
        {
            var e = _loose[i];
            examined++;
            if (!e.Component.IsActiveAndEnabled) continue;
            if (TryBounds(e.Drawable, out var min, out var max) && !Overlaps(min, max, viewMin, viewMax)) continue;
            Mark(e.Rank);
        }

        for (int w = 0; w < _visible.Length; w++)
        {
            ulong bits = _visible[w];
            if (bits == 0) continue;
            _visible[w] = 0;
            while (bits != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                into.Add(_sorted[(w << 6) + bit].Drawable);
            }
        }
        LastCollected = into.Count;
        LastExamined = examined;
    }

    void Mark(int rank) => _visible[rank >> 6] |= 1UL << (rank & 63);

    static bool Overlaps(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;

    static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / ChunkSize);

    static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    // Drops destroyed entries; rebuilds the chunks once many of their members are gone or loose.
    void Tidy()
    {
        DropRemoved();
        if (_staleInChunks > 64 && _staleInChunks * 4 > _chunked)
        {
            foreach (var chunk in _chunks.Values)
            {
                chunk.Clear();
                _spareChunks.Push(chunk);
            }
            _chunks.Clear();
            _chunked = 0;
            _staleInChunks = 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Placed && !e.Loose) AddToChunks(e);
            }
        }
    }

    void Sort()
    {
        _layersVersion = _layers.Version;
        _orderDirty = false;
        _sorted.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Layer = _layers.IndexOf(e.Drawable.SortingLayerName);
            e.Order = e.Drawable.SortingOrder;
            e.InOrder = true;
            _sorted.Add(e);
        }
        _sorted.Sort(ByDrawOrder);
        _added.Clear();
        Renumber(0);
    }

    // Newcomers go after everything that sorts with them: they are the youngest.
    void InsertAdded()
    {
        int first = _sorted.Count;
        for (int i = 0; i < _added.Count; i++)
        {
            var e = _added[i];
            e.Layer = _layers.IndexOf(e.Drawable.SortingLayerName);
            e.Order = e.Drawable.SortingOrder;
            int lo = 0, hi = _sorted.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (ByDrawOrder(_sorted[mid], e) <= 0) lo = mid + 1;
                else hi = mid;
            }
            _sorted.Insert(lo, e);
            e.InOrder = true;
            first = Math.Min(first, lo);
        }
        _added.Clear();
        Renumber(first);
    }

    void Renumber(int from)
    {
        for (int i = from; i < _sorted.Count; i++) _sorted[i].Rank = i;
        int words = (_sorted.Count + 63) >> 6;
        if (_visible.Length < words) _visible = new ulong[Math.Max(words, _visible.Length * 2)];
    }

    static readonly Comparison<Entry> ByDrawOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);

    void PlacePending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            e.Placed = true;
            if (!TryBounds(e.Drawable, out e.Min, out e.Max)
                || (long)(Cell(e.Max.X) - Cell(e.Min.X) + 1) * (Cell(e.Max.Y) - Cell(e.Min.Y) + 1) > MaxChunksPerEntry)
            {
                e.Loose = true;
                _loose.Add(e);
                continue;
            }
            e.Component.Transform.DrawUsers++;
            AddToChunks(e);
        }
        _pending.Clear();
    }

    void AddToChunks(Entry e)
    {
        int cx0 = Cell(e.Min.X), cy0 = Cell(e.Min.Y), cx1 = Cell(e.Max.X), cy1 = Cell(e.Max.Y);
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                long key = Key(cx, cy);
                if (!_chunks.TryGetValue(key, out var chunk))
                {
                    chunk = _spareChunks.Count > 0 ? _spareChunks.Pop() : new List<Entry>();
                    _chunks[key] = chunk;
                }
                chunk.Add(e);
            }
        _chunked++;
    }

    /// <summary>World bounds of what a drawable shows now; false when it has none to offer (text, no sprite).</summary>
    public static bool TryBounds(IWorldDrawable drawable, out Vector2 min, out Vector2 max)
    {
        if (drawable.TryGetWorldBounds(out min, out max))
            return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y);
        min = max = default;
        return false;
    }

    /// <summary>World bounds of a rectangle in an object's own axes.</summary>
    public static void RectBounds(Transform t, Vector2 lo, Vector2 hi, out Vector2 min, out Vector2 max)
    {
        var m = t.LocalToWorld;
        var a = Corner(m, lo.X, lo.Y);
        var b = Corner(m, hi.X, lo.Y);
        var c = Corner(m, hi.X, hi.Y);
        var d = Corner(m, lo.X, hi.Y);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    static Vector2 Corner(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
