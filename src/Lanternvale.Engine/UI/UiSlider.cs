using System.Numerics;

namespace Lanternvale.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and an optional handle. The pointer
/// sets it by pressing or dragging on the slider; left and right change it while selected.
/// </summary>
public sealed class UiSlider : UiControl, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    float _min, _max = 1f, _value;
    bool _whole;
    UiRect? _fill, _handle;
    SliderDirection _direction;

    /// <summary>Raised with the new value whenever it changes, by the player or by code.</summary>
    public event Action<float>? ValueChanged;

    public float Min
    {
        get => _min;
        set { _min = Finite(value, _min); Reclamp(); }
    }

    public float Max
    {
        get => _max;
        set { _max = Finite(value, _max); Reclamp(); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Reclamp(); }
    }

    /// <summary>Setting a different value notifies the listeners, as a player's change would.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - Lo) / (Hi - Lo);
        set => Value = Lo + (Hi - Lo) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The fill's rectangle: its anchors are set to cover the part up to the value.</summary>
    public UiRect? FillRect
    {
        get => _fill;
        set { _fill = value; UpdateVisuals(); }
    }

    /// <summary>The handle's rectangle: its anchors are set at the value.</summary>
    public UiRect? HandleRect
    {
        get => _handle;
        set { _handle = value; UpdateVisuals(); }
    }

    /// <summary>Step of one left or right press; 0 for a tenth of the range (1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    float Lo => MathF.Min(_min, _max);
    float Hi => MathF.Max(_min, _max);

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    float Constrain(float v)
    {
        if (float.IsNaN(v)) v = _value;
        v = Math.Clamp(v, Lo, Hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    void Set(float value, bool notify)
    {
        var v = Constrain(value);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) ValueChanged?.Invoke(v);
    }

    // A changed range moves the value inside it and tells the listeners.
    void Reclamp()
    {
        Set(_value, notify: true);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = _direction == SliderDirection.RightToLeft;
        if (_fill != null && !_fill.IsDestroyed)
        {
            _fill.AnchorMin = new Vector2(reverse ? 1f - n : 0f, 0f);
            _fill.AnchorMax = new Vector2(reverse ? 1f : n, 1f);
            _fill.SizeDelta = new Vector2(0f, _fill.SizeDelta.Y);
        }
        if (_handle != null && !_handle.IsDestroyed)
        {
            float x = reverse ? 1f - n : n;
            _handle.AnchorMin = new Vector2(x, 0f);
            _handle.AnchorMax = new Vector2(x, 1f);
        }
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        if (direction != MoveDirection.Left && direction != MoveDirection.Right) return false;
        if (!IsInteractable) return false;
        float step = KeyStep > 0 ? KeyStep : _whole ? 1f : (Hi - Lo) / 10f;
        bool increase = (direction == MoveDirection.Right) != (_direction == SliderDirection.RightToLeft);
        Value = _value + (increase ? step : -step);
        return true;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => SetFromPointer(data.ScreenPosition);
    void IBeginDragHandler.OnBeginDrag(PointerEventData data) => SetFromPointer(data.ScreenPosition);
    void IDragHandler.OnDrag(PointerEventData data) => SetFromPointer(data.ScreenPosition);

    // The value follows the pointer (window pixels) along the area the handle (or fill) moves in.
    void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable) return;
        var area = AreaRect();
        if (area.Width <= 0) return;
        float n = Math.Clamp((p.X - area.X) / area.Width, 0f, 1f);
        if (_direction == SliderDirection.RightToLeft) n = 1f - n;
        NormalizedValue = n;
    }

    RectF AreaRect()
    {
        var parent = (_handle ?? _fill)?.Transform.Parent?.Owner.GetComponent<UiRect>();
        return (parent ?? Rect).ScreenRect;
    }
}
