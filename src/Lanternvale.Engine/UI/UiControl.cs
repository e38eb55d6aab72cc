namespace Lanternvale.Engine.UI;

public enum ControlState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints a control's graphic takes in each state.</summary>
public readonly record struct ColorStates(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly ColorStates Default = new(
        Normal: Color.White,
        Highlighted: new Color(0.9f, 0.9f, 0.9f),
        Pressed: new Color(0.7f, 0.7f, 0.7f),
        Selected: new Color(1f, 0.85f, 0.45f),
        Disabled: new Color(0.6f, 0.6f, 0.6f, 0.5f));

    public Color For(ControlState state) => state switch
    {
        ControlState.Highlighted => Highlighted,
        ControlState.Pressed => Pressed,
        ControlState.Selected => Selected,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}

public enum NavigationMode
{
    /// <summary>Moves to the nearest control in the pressed direction, unless an explicit neighbour is set.</summary>
    Automatic,
    /// <summary>Never reached by navigation and never navigated away from.</summary>
    None,
}

/// <summary>
/// A control that can be selected and navigated to: the base of buttons, toggles, sliders and
/// text fields. Its target graphic shows the colour state.
/// </summary>
[Requires(typeof(UiRect))]
public abstract class UiControl : Component
{
    bool _interactable = true;
    UiRect? _rect;
    UiGraphic? _target;
    bool _targetChosen;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            OnInteractableChanged();
            if (Owner != null) RefreshState();
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public ColorStates Colors { get; set; } = ColorStates.Default;

    /// <summary>The graphic tinted by the colour state; defaults to a graphic on the same object.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            // Until one is chosen, the control uses the first graphic on its object, whenever it is added.
            if (_target == null && !_targetChosen && Owner != null)
                _target = (UiGraphic?)GetComponent<UiImage>() ?? GetComponent<UiGraphic>();
            return _target;
        }
        set
        {
            if (_target != null && _target != value) _target.StateTint = Color.White;
            _target = value;
            _targetChosen = true;
            if (Owner != null) RefreshState();
        }
    }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>Explicit neighbours; when set they win over the geometric search.</summary>
    public UiControl? SelectOnUp { get; set; }
    public UiControl? SelectOnDown { get; set; }
    public UiControl? SelectOnLeft { get; set; }
    public UiControl? SelectOnRight { get; set; }

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;

    public ControlState State { get; private set; }

    public bool IsSelected => Owner != null && Runtime.UI.CurrentSelection == this;

    /// <summary>Makes this the current selection.</summary>
    public void Select() => Runtime.UI.SetSelection(this);

    protected override void OnEnable()
    {
        Runtime.UI.Register(this);
        RefreshState();
    }

    protected override void OnDisable()
    {
        Runtime.UI.Unregister(this);
        RefreshState();
    }

    /// <summary>A navigation step while selected; return true to keep it (a slider's left and right).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Submit (Enter, the gamepad's south button) while selected and interactable.</summary>
    protected internal virtual void OnSubmit() { }

    protected internal virtual void OnCancel() { }
    protected internal virtual void OnSelected() { }
    protected internal virtual void OnDeselected() { }
    protected virtual void OnInteractableChanged() { }

    internal UiControl? ExplicitNeighbour(MoveDirection d) => d switch
    {
        MoveDirection.Up => SelectOnUp,
        MoveDirection.Down => SelectOnDown,
        MoveDirection.Left => SelectOnLeft,
        MoveDirection.Right => SelectOnRight,
        _ => null,
    };

    /// <summary>Recomputes the colour state from selection, pointer and interactability.</summary>
    internal void RefreshState()
    {
        var ui = Runtime.UI;
        ControlState s;
        if (!_interactable) s = ControlState.Disabled;
        else if (ui.IsPressing(this)) s = ControlState.Pressed;
        else if (ui.IsHovering(this)) s = ControlState.Highlighted;
        else if (ui.CurrentSelection == this) s = ControlState.Selected;
        else s = ControlState.Normal;
        State = s;
        var target = TargetGraphic;
        if (target != null) target.StateTint = Colors.For(s);
    }
}
