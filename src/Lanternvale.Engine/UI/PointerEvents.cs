using System.Numerics;

namespace Lanternvale.Engine.UI;

/// <summary>
/// The pointer as handlers see it. One instance is reused for every event, so copy what you
/// need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>In canvas world space: window pixels from the bottom left, y up (an element's world position).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The same point in window pixels from the top left, y down.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the previous frame, in canvas world space.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down, in canvas world space.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that receives the drag events (set from drag begin to drag end).</summary>
    public SceneObject? Dragged { get; internal set; }

    /// <summary>The topmost element under the pointer that receives pointer events.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element that was hit when the button went down.</summary>
    public SceneObject? Pressed { get; internal set; }

    public bool IsDragging { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Pressed and released over the same element, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>A drag was released over this element; called before the dragged element's drag end.</summary>
public interface IDropHandler { void OnDrop(PointerEventData data); }
