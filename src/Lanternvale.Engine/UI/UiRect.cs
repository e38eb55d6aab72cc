using System.Numerics;

namespace Lanternvale.Engine.UI;

/// <summary>
/// An axis-aligned rectangle; (X, Y) is its corner with the smaller coordinates: the top left in
/// window pixels (y down), the bottom left in canvas space (y up).
/// </summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public static RectF FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>
/// The anchored rectangle of an interface element. Anchors are fractions of the parent's
/// rectangle, (0,0) its bottom left and (1,1) its top right; the pivot is a fraction of the own
/// rectangle. The object's transform sits at the pivot: under a screen canvas its world
/// position is the pivot's place in window pixels counted from the bottom left, y up.
/// </summary>
public sealed class UiRect : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    Vector2 _anchorMin = Half, _anchorMax = Half, _pivot = Half;
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _anchored;
    Vector3 _lastWritten;     // the local position as the layout last left it
    Transform? _lastParent;
    Vector2 _lastSize;
    Vector2 _lastWorldSize;
    Vector2 _lastReference;
    bool _synced;
    // A re-parent waiting for the next layout: whether to keep the on-screen size, and whether code
    // placed the rectangle afresh since (that placement wins over the kept one).
    bool _reparented, _keepWorldSize, _placedSinceReparent;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; _keepWorldSize = false; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; _keepWorldSize = false; } }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; _keepWorldSize = false; } }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = Transform.LocalPosition;
            if (_synced && (lp.X != _lastWritten.X || lp.Y != _lastWritten.Y))
                return new Vector2(lp.X, lp.Y) - _lastReference;
            return _anchored;
        }
        set
        {
            _anchored = value;
            if (_reparented) _placedSinceReparent = true;
            _lastWritten = Transform.LocalPosition;
            if (_synced)
            {
                var lp = Transform.LocalPosition;
                var want = new Vector3(_lastReference + value, lp.Z);
                Transform.LocalPosition = want;
                _lastWritten = want;
            }
        }
    }

    /// <summary>The rectangle's size in its parent's units.</summary>
    public Vector2 Size
    {
        get => AnchorSpan() + _sizeDelta;
        set => SizeDelta = value - AnchorSpan();
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the object's own space (the pivot at the origin), from the last layout.</summary>
    public RectF LocalRect { get; private set; }

    /// <summary>The rectangle in window pixels (top left origin, y down), from the last layout.</summary>
    public RectF ScreenRect { get; private set; }

    /// <summary>The layout pass that last placed this rectangle (0 before any).</summary>
    internal int LayoutStamp { get; private set; }

    public bool ContainsScreenPoint(Vector2 p) => ScreenRect.Contains(p);

    /// <summary>Fixed size at one anchor point: anchors and pivot at <paramref name="anchor"/> ((0,1) is the top left).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Half;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Told by the transform when the object changed parent. With the world placement kept, the next
    /// layout keeps the on-screen size too, however far the object moves before it: a stretched view
    /// taken out of a slot stays the slot's size, not its new parent's.
    /// </summary>
    internal void NoteReparent(bool keptWorldPlacement)
    {
        _reparented = true;
        _keepWorldSize = keptWorldPlacement;
        _placedSinceReparent = false;
    }

    static Vector2 ScaleOf(Transform? t)
    {
        if (t == null) return Vector2.One;
        var s = t.LossyScale;
        return new Vector2(s.X == 0 ? 1f : s.X, s.Y == 0 ? 1f : s.Y);
    }

    Vector2 AnchorSpan()
    {
        var parent = Transform.Parent?.Owner.GetComponent<UiRect>();
        var ps = parent?.LocalRect.Size ?? Vector2.Zero;
        return (_anchorMax - _anchorMin) * ps;
    }

    /// <summary>Places the rectangle in its parent's rectangle; the transform is the truth for position.</summary>
    internal void Layout(UiRect? parent, int stamp, float windowHeight)
    {
        var t = Transform;
        var pr = parent?.LocalRect ?? default;
        var aMin = pr.Min + _anchorMin * pr.Size;
        var aMax = pr.Min + _anchorMax * pr.Size;
        var span = aMax - aMin;
        var reference = aMin + span * _pivot;
        var lp = t.LocalPosition;
        bool movedByCode = lp.X != _lastWritten.X || lp.Y != _lastWritten.Y;
        bool keepLocal = false;

        if (!_synced)
        {
            _synced = true;
            _lastParent = t.Parent;
            _reparented = _keepWorldSize = _placedSinceReparent = false;
            if (movedByCode) { _anchored = new Vector2(lp.X, lp.Y) - reference; keepLocal = true; }
        }
        else if (_reparented || t.Parent != _lastParent)
        {
            _lastParent = t.Parent;
            if (_keepWorldSize) _sizeDelta = _lastWorldSize / ScaleOf(t) - span;
            if (!_placedSinceReparent) { _anchored = new Vector2(lp.X, lp.Y) - reference; keepLocal = true; }
            _reparented = _keepWorldSize = _placedSinceReparent = false;
        }
        else if (movedByCode)
        {
            _anchored = new Vector2(lp.X, lp.Y) - reference;
            keepLocal = true;
        }

        if (!keepLocal)
        {
            var want = new Vector3(reference + _anchored, lp.Z);
            if (want != lp) t.LocalPosition = want;
        }
        _lastWritten = t.LocalPosition;
        _lastReference = reference;

        var size = Vector2.Max(span + _sizeDelta, Vector2.Zero);
        _lastSize = size;
        _lastWorldSize = size * ScaleOf(t);
        LocalRect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        UpdateScreenRect(stamp, windowHeight);
    }

    /// <summary>Set by the canvas on its own rectangle: the whole screen in canvas units.</summary>
    internal void SetAsCanvasRoot(Vector2 canvasSize, int stamp, float windowHeight)
    {
        _anchorMin = _anchorMax = _pivot = Vector2.Zero;
        _sizeDelta = canvasSize;
        _anchored = Vector2.Zero;
        _synced = true;
        _lastParent = Transform.Parent;
        _lastWritten = Transform.LocalPosition;
        _lastSize = canvasSize;
        _lastWorldSize = canvasSize * ScaleOf(Transform);
        _reparented = _keepWorldSize = _placedSinceReparent = false;
        LocalRect = new RectF(0, 0, canvasSize.X, canvasSize.Y);
        UpdateScreenRect(stamp, windowHeight);
    }

    // Canvas space has y up from the window's bottom; the window rectangle has y down from its top.
    void UpdateScreenRect(int stamp, float windowHeight)
    {
        var m = Transform.LocalToWorld;
        var r = LocalRect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.Right, r.Bottom, 0), m);
        ScreenRect = RectF.FromCorners(new Vector2(a.X, windowHeight - a.Y), new Vector2(b.X, windowHeight - b.Y));
        LayoutStamp = stamp;
    }
}
