using System.Numerics;

namespace Lanternvale.Engine.UI;

/// <summary>
/// The interface's frame: lays the canvases out over the window, delivers pointer events
/// (enter, exit, down, up, click, drag, drop) to the element under the pointer, and moves the
/// current selection with navigation, submit, cancel and typed text.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _roots = new();
    readonly List<UiGraphic> _drawList = new();
    readonly List<UiControl> _controls = new();
    readonly List<SceneObject> _hoverPath = new();
    readonly List<SceneObject> _newHoverPath = new();
    readonly PointerEventData _pointer = new();
    IUiInput _input = new ManualUiInput();
    int _canvasCounter;
    int _layoutStamp;
    float _windowHeight = 1f;

    UiControl? _selection;
    UiControl? _lastSelection;

    // pointer state between frames
    bool _wasDown;
    bool _hadPointer;
    Vector2 _lastPointer;
    SceneObject? _hovered;
    SceneObject? _pressObject;
    SceneObject? _clickTarget;
    SceneObject? _dragTarget;
    UiControl? _pressedControl;
    bool _dragging;

    internal UiSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>The pictures texts of this runtime may hold among their letters.</summary>
    public InlinePictures Pictures { get; } = new();

    /// <summary>Where pointer, navigation and typed text come from.</summary>
    public IUiInput Input
    {
        get => _input;
        set => _input = value ?? new ManualUiInput();
    }

    float _interfaceScale = 1f;

    /// <summary>
    /// How much bigger than authored the interface is drawn (an assist: 1, 1.25 or 1.5): every canvas grows
    /// by it as far as its <see cref="Canvas.Room"/> still fits the window, and world texts grow with it.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>A plate drawn behind every world text (an assist, for reading labels on a busy picture); transparent draws none.</summary>
    public Color WorldTextBackdrop { get; set; } = Color.Clear;

    /// <summary>Pointer travel in window pixels before a press on a draggable element becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The selected control, or null. A destroyed control counts as none.</summary>
    public UiControl? CurrentSelection => _selection.Exists() ? _selection : null;

    /// <summary>Root canvases in draw order (lowest sort order first), from the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _roots;

    /// <summary>Every graphic to draw, back to front, from the last layout.</summary>
    public IReadOnlyList<UiGraphic> DrawList => _drawList;

    /// <summary>
    /// Where in <see cref="DrawList"/> the last flat, opaque image over the whole window stands
    /// (a screen cover), from the last layout; -1 when there is none. Nothing drawn before it, the
    /// world included, can be seen.
    /// </summary>
    public int CoverIndex { get; private set; } = -1;

    /// <summary>The topmost element under the pointer that receives pointer events.</summary>
    public SceneObject? Hovered => _hovered.Exists() ? _hovered : null;

    /// <summary>True while the pointer is over an element that receives pointer events.</summary>
    public bool IsPointerOverElement => Hovered != null;

    /// <summary>The object being dragged, or null.</summary>
    public SceneObject? Dragged => _dragging && _dragTarget.Exists() ? _dragTarget : null;

    /// <summary>Raised after the selection changed, with the new one (or null).</summary>
    public event Action<UiControl?>? SelectionChanged;

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = _canvasCounter++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(UiControl control)
    {
        if (!_controls.Contains(control)) _controls.Add(control);
    }

    internal void Unregister(UiControl control)
    {
        _controls.Remove(control);
        if (_pressedControl == control) _pressedControl = null;
    }

    // ---- selection -------------------------------------------------------------------------

    /// <summary>Makes a control the current selection (null for none).</summary>
    public void SetSelection(UiControl? control)
    {
        if (control != null && !control.Exists()) control = null;
        var old = CurrentSelection;
        if (old == control) return;
        _selection = control;
        if (control != null) _lastSelection = control;
        if (old != null)
        {
            old.OnDeselected();
            old.RefreshState();
        }
        if (control != null)
        {
            control.OnSelected();
            control.RefreshState();
        }
        SelectionChanged?.Invoke(control);
    }

    internal bool IsPressing(UiControl c) =>
        _pressedControl == c && _wasDown && _hovered.Exists() && _hovered!.Transform.IsChildOf(c.Transform);

    internal bool IsHovering(UiControl c)
    {
        for (int i = 0; i < _hoverPath.Count; i++)
            if (_hoverPath[i] == c.Owner) return true;
        return false;
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Called by the runtime right after input each frame.</summary>
    internal void Update()
    {
        _input.BeginFrame();
        Layout(Runtime.Display.Width, Runtime.Display.Height);
        ProcessPointer();
        bool enterTyped = ProcessTyping();
        ProcessKeys(enterTyped);
        RefreshStates();
    }

    /// <summary>Lays the canvases out for drawing at this window size (the backend calls it before drawing).</summary>
    public void PrepareForDraw(int windowWidth, int windowHeight) => Layout(windowWidth, windowHeight);

    void Layout(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _windowHeight = height;
        _layoutStamp++;
        _drawList.Clear();
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.Transform.Parent?.Owner.GetComponentInParent<Canvas>() != null) continue;
            // insertion keeps equal sort orders in the order they were first enabled
            int at = _roots.Count;
            while (at > 0 && Before(c, _roots[at - 1])) at--;
            _roots.Insert(at, c);
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            canvas.ApplyScreen(width, height, _layoutStamp);
            CollectGraphics(canvas.Owner, canvas);
            var t = canvas.Transform;
            for (int k = 0; k < t.ChildCount; k++) LayoutNode(t.GetChild(k), canvas.Rect, canvas);
        }
        CoverIndex = FindCover(width, height);
    }

    int FindCover(int width, int height)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            // only a flat colour: a sprite may let what is under it through
            if (_drawList[i] is not UiImage { Sprite: null, Fill: ImageFill.None, PreserveAspect: false } image || image.DrawColor.A < 1f) continue;
            var r = image.Rect.ScreenRect;
            if (r.X <= 0f && r.Y <= 0f && r.Right >= width && r.Bottom >= height) return i;
        }
        return -1;
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationIndex < b.RegistrationIndex);

    void LayoutNode(Transform t, UiRect? parentRect, Canvas canvas)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<UiRect>();
        rect?.Layout(parentRect, _layoutStamp, _windowHeight);
        CollectGraphics(obj, canvas);
        for (int k = 0; k < t.ChildCount; k++) LayoutNode(t.GetChild(k), rect, canvas);
    }

    void CollectGraphics(SceneObject obj, Canvas canvas)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic g && g.IsActiveAndEnabled)
            {
                g.Canvas = canvas;
                _drawList.Add(g);
            }
        }
    }

    /// <summary>Window pixels (top left, y down) to canvas world space (bottom left, y up), for the last laid-out window.</summary>
    public Vector2 ToCanvasSpace(Vector2 windowPixels) => new(windowPixels.X, _windowHeight - windowPixels.Y);

    /// <summary>Canvas world space back to window pixels.</summary>
    public Vector2 ToWindowPixels(Vector2 canvasSpace) => new(canvasSpace.X, _windowHeight - canvasSpace.Y);

    /// <summary>The topmost element at a window point (top left, y down) that receives pointer events, or null.</summary>
    public SceneObject? HitTest(Vector2 point) => HitTest(point, null);

    SceneObject? HitTest(Vector2 point, SceneObject? skipSubtree)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.ReceivesPointer || !g.IsActiveAndEnabled || g.Rect.LayoutStamp != _layoutStamp) continue;
            if (skipSubtree != null && g.Transform.IsChildOf(skipSubtree.Transform)) continue;
            if (g.Rect.ScreenRect.Contains(point)) return g.Owner;
        }
        return null;
    }

    // ---- pointer ---------------------------------------------------------------------------

    void ProcessPointer()
    {
        bool present = _input.PointerPresent;
        var pos = present ? _input.PointerPosition : _lastPointer;
        bool down = present && _input.PrimaryDown;
        var delta = present && _hadPointer ? pos - _lastPointer : Vector2.Zero;
        // A finger lifted this frame releases where it was last seen.
        var hit = present || _wasDown ? HitTest(pos) : null;

        _pointer.ScreenPosition = pos;
        _pointer.Position = ToCanvasSpace(pos);
        _pointer.Delta = new Vector2(delta.X, -delta.Y);
        UpdateHover(hit);

        if (down && !_wasDown) Press(hit, pos);
        else if (down && _wasDown) Hold(pos, delta);
        else if (!down && _wasDown) Release(pos);
        if (!present) UpdateHover(null);

        _wasDown = down;
        _hadPointer = present;
        _lastPointer = pos;
    }

    void UpdateHover(SceneObject? hit)
    {
        if (hit == _hovered && hit.Exists() == (_hoverPath.Count > 0)) return;
        _hovered = hit;
        _pointer.Hovered = hit;
        _newHoverPath.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newHoverPath.Add(t.Owner);
        for (int i = 0; i < _hoverPath.Count; i++)
        {
            var o = _hoverPath[i];
            if (!_newHoverPath.Contains(o) && o.Exists()) Send(PointerEvent.Exit, o);
        }
        for (int i = _newHoverPath.Count - 1; i >= 0; i--)
        {
            var o = _newHoverPath[i];
            if (!_hoverPath.Contains(o)) Send(PointerEvent.Enter, o);
        }
        _hoverPath.Clear();
        _hoverPath.AddRange(_newHoverPath);
    }

    void Press(SceneObject? hit, Vector2 pos)
    {
        _pointer.PressPosition = ToCanvasSpace(pos);
        _pointer.Pressed = hit;
        _pointer.Dragged = null;
        _pointer.IsDragging = false;
        _pressObject = hit;
        _dragging = false;

        var downTarget = FindHandler(PointerEvent.Down, hit);
        _clickTarget = FindHandler(PointerEvent.Click, hit);
        _dragTarget = FindDragTarget(hit);
        _pressedControl = FindControl(hit);

        // A press selects the control under it; a press elsewhere clears the selection.
        SetSelection(_pressedControl);
        if (downTarget != null) Send(PointerEvent.Down, downTarget);
    }

    void Hold(Vector2 pos, Vector2 delta)
    {
        if (!_dragTarget.Exists()) { _dragTarget = null; _dragging = false; return; }
        if (!_dragging)
        {
            if (Vector2.Distance(ToCanvasSpace(pos), _pointer.PressPosition) < DragThreshold) return;
            _dragging = true;
            _clickTarget = null;
            _pointer.Dragged = _dragTarget;
            _pointer.IsDragging = true;
            Send(PointerEvent.BeginDrag, _dragTarget!);
            if (_dragTarget.Exists()) Send(PointerEvent.Drag, _dragTarget!);
            return;
        }
        if (delta != Vector2.Zero) Send(PointerEvent.Drag, _dragTarget!);
    }

    void Release(Vector2 pos)
    {
        var upTarget = FindHandler(PointerEvent.Up, _pressObject.Exists() ? _pressObject : null);
        if (upTarget != null) Send(PointerEvent.Up, upTarget);

        if (_dragging && _dragTarget.Exists())
        {
            // The drop goes to what lies under the pointer, never to the dragged element itself.
            var under = HitTest(pos, _dragTarget);
            var dropTarget = FindHandler(PointerEvent.Drop, under);
            if (dropTarget != null) Send(PointerEvent.Drop, dropTarget);
            if (_dragTarget.Exists()) Send(PointerEvent.EndDrag, _dragTarget!);
        }
        else if (_clickTarget.Exists() && _hovered.Exists() && _hovered!.Transform.IsChildOf(_clickTarget!.Transform))
        {
            Send(PointerEvent.Click, _clickTarget!);
        }

        _dragging = false;
        _pointer.IsDragging = false;
        _pointer.Dragged = null;
        _pressObject = _clickTarget = _dragTarget = null;
        _pressedControl = null;
    }

    /// <summary>The nearest object, from the start upward, with an active handler of the event.</summary>
    static SceneObject? FindHandler(PointerEvent e, SceneObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], e) && Receives(comps[i])) return t.Owner;
        }
        return null;
    }

    static SceneObject? FindDragTarget(SceneObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IBeginDragHandler || c is IDragHandler || c is IEndDragHandler) && Receives(c)) return t.Owner;
            }
        }
        return null;
    }

    static UiControl? FindControl(SceneObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiControl c && c.IsActiveAndEnabled) return c.Interactable ? c : null;
        }
        return null;
    }

    // Disabled components and controls that are not interactable take no pointer events.
    static bool Receives(Component c) => c.IsActiveAndEnabled && !(c is UiControl ctl && !ctl.Interactable);

    enum PointerEvent { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Drop }

    static bool Handles(Component c, PointerEvent e) => e switch
    {
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        _ => c is IDropHandler,
    };

    /// <summary>Calls the event on every active handler of the target object, in component order.</summary>
    void Send(PointerEvent e, SceneObject target)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, e) || !Receives(c)) continue;
            switch (e)
            {
                case PointerEvent.Enter: ((IPointerEnterHandler)c).OnPointerEnter(_pointer); break;
                case PointerEvent.Exit: ((IPointerExitHandler)c).OnPointerExit(_pointer); break;
                case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(_pointer); break;
                case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(_pointer); break;
                case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(_pointer); break;
                case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_pointer); break;
                case PointerEvent.Drag: ((IDragHandler)c).OnDrag(_pointer); break;
                case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(_pointer); break;
                case PointerEvent.Drop: ((IDropHandler)c).OnDrop(_pointer); break;
            }
            if (target.IsDestroyed) return;
        }
    }

    // ---- keys ------------------------------------------------------------------------------

    bool ProcessTyping()
    {
        var typed = _input.TypedText;
        if (typed.Count == 0) return false;
        if (CurrentSelection is UiTextField field && field.IsEditing && field.IsInteractable) return field.HandleTyping(typed);
        return false;
    }

    void ProcessKeys(bool enterTyped)
    {
        var move = _input.NavigationMove;
        if (move != MoveDirection.None) Navigate(move);

        var selected = CurrentSelection;
        bool usable = selected != null && selected.IsInteractable;
        // Enter typed into a field already submitted it; the same key must not start a new edit.
        if (_input.SubmitPressed && !enterTyped && usable) selected!.OnSubmit();
        if (_input.CancelPressed && usable) selected!.OnCancel();
    }

    /// <summary>Moves the selection one step as a navigation press would.</summary>
    public void Navigate(MoveDirection direction)
    {
        if (direction == MoveDirection.None) return;
        var current = CurrentSelection;
        if (current == null || !current.IsActiveAndEnabled || current.Rect.LayoutStamp != _layoutStamp)
        {
            SetSelection(FallbackSelection());
            return;
        }
        if (current.OnMove(direction)) return;
        if (current.Navigation == NavigationMode.None) return;
        var next = current.ExplicitNeighbour(direction);
        if (next == null || !Navigable(next)) next = FindNeighbour(current, direction);
        if (next != null) SetSelection(next);
    }

    bool Navigable(UiControl c) =>
        c.Exists() && c.IsInteractable && c.Navigation != NavigationMode.None && c.Rect.LayoutStamp == _layoutStamp;

    /// <summary>The nearest navigable control whose centre lies in the direction from the current edge.</summary>
    UiControl? FindNeighbour(UiControl from, MoveDirection direction)
    {
        var r = from.Rect.ScreenRect;
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var origin = r.Center + dir * new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        UiControl? best = null;
        float bestScore = 0f;
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c == from || !Navigable(c)) continue;
            var offset = c.Rect.ScreenRect.Center - origin;
            float along = Vector2.Dot(offset, dir);
            if (along <= 0f) continue;
            // Favour near controls and those straight ahead over those far off to the side.
            float score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>With nothing usable selected, navigation starts at the last selection or the top-left control.</summary>
    UiControl? FallbackSelection()
    {
        if (_lastSelection != null && Navigable(_lastSelection)) return _lastSelection;
        UiControl? best = null;
        int bestCanvas = -1;
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (!Navigable(c)) continue;
            int canvas = CanvasIndex(c);
            var p = c.Rect.ScreenRect.Min;
            if (best == null || canvas > bestCanvas) { best = c; bestCanvas = canvas; continue; }
            if (canvas < bestCanvas) continue;
            var q = best.Rect.ScreenRect.Min;
            if (p.Y < q.Y - 0.5f || (MathF.Abs(p.Y - q.Y) <= 0.5f && p.X < q.X)) best = c;
        }
        return best;
    }

    int CanvasIndex(UiControl c)
    {
        var g = c.TargetGraphic;
        var canvas = g?.Canvas ?? c.Owner.GetComponentInParent<Canvas>();
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i] == canvas) return i;
        return -1;
    }

    void RefreshStates()
    {
        for (int i = 0; i < _controls.Count; i++) _controls[i].RefreshState();
    }
}
