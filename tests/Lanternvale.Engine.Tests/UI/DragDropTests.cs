/*
 * Checks drag and drop by moving a stack view between two slots and recording the callbacks in one
 * shared list. DragItem leaves its slot for the canvas when a drag begins, follows the pointer,
 * and on the end of the drag goes to whatever ParentAfterDrag holds; DropSlot.OnDrop only changes
 * that field. The exchange therefore depends on the drop being delivered before the end. Tests use
 * the scene's Drag helper or step the pointer by hand where single frames matter.
 */
using System.Numerics;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

/// <summary>A stack view dragged between slots the way the hotbar does it.</summary>
sealed class DragItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public List<string> Events = null!;
    public UiImage Image = null!;
    public Transform Canvas = null!;
    /// <summary>
    /// Where OnEndDrag puts the view. It starts as the old parent, so a drag that meets no slot
    /// goes home, and a slot that accepts the drop overwrites it.
    /// </summary>
    public Transform? ParentAfterDrag;
    public int Clicks;

    public void OnBeginDrag(PointerEventData data)
    {
        Events.Add("begin " + Name);
        // The view stays under the pointer during the drag, so it must let the pointer through or
        // it would hide the slot from the hit test. OnEndDrag turns this back on, without which
        // the view could not be picked up again.
        Image.ReceivesPointer = false;
        ParentAfterDrag = Transform.Parent;
        // The old parent has to be stored before this line replaces it. Keeping the world position
        // stops the view from jumping.
        Transform.SetParent(Canvas, keepWorldPosition: true);
    }

    public void OnDrag(PointerEventData data)
    {
        // Puts the view's pivot, here its centre, on the pointer, whatever point of the view was
        // pressed.
        Transform.Position = new Vector3(data.Position, 0f);
    }

    public void OnEndDrag(PointerEventData data)
    {
        Events.Add("end " + Name);
        Image.ReceivesPointer = true;
        Transform.SetParent(ParentAfterDrag, keepWorldPosition: true);
    }

    public void OnPointerClick(PointerEventData data) => Clicks++;
}

sealed class DropSlot : Component, IDropHandler
{
    public List<string> Events = null!;

    public void OnDrop(PointerEventData data)
    {
        Events.Add($"drop {Name} {data.Dragged?.Name}");
        var item = data.Dragged?.GetComponent<DragItem>();
        // Only records the target; the move itself waits for OnEndDrag. Something dragged without
        // a DragItem is logged and otherwise ignored.
        if (item != null) item.ParentAfterDrag = Transform;
    }
}

public class DragDropTests
{
    /// <summary>
    /// Shared by the item and both slots so that the order of calls across them can be compared.
    /// xUnit creates the class anew for each test case, so it starts empty.
    /// </summary>
    readonly List<string> _events = new();

    (UiScene ui, DragItem item, DropSlot a, DropSlot b) Build()
    {
        var ui = new UiScene();
        var a = ui.Image("Slot A", 20, 20, 60, 60).Owner.AddComponent<DropSlot>();
        var b = ui.Image("Slot B", 200, 20, 60, 60).Owner.AddComponent<DropSlot>();
        a.Events = b.Events = _events;
        // The view sits centred in slot A, its pivot in the middle.
        var view = ui.Runtime.CreateObject("Stack", a.Transform);
        // Slot A spans 20 to 80 both ways, so the view's centre is (50, 50), the point where the
        // drags below begin.
        view.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var item = view.AddComponent<DragItem>();
        item.Image = view.AddComponent<UiImage>();
        item.Canvas = ui.Canvas.Transform;
        item.Events = _events;
        ui.Step();
        return (ui, item, a, b);
    }

    [Fact]
    public void Drop_is_delivered_to_the_slot_under_the_pointer_before_the_drag_ends()
    {
        var (ui, item, _, b) = Build();
        using var _ = ui;

        // Ends at the centre of slot B: 200 + 30 and 20 + 30.
        ui.Drag(new Vector2(50, 50), new Vector2(230, 50));

        Assert.Equal(new[] { "begin Stack", "drop Slot B Stack", "end Stack" }, _events);
        Assert.Same(b.Transform, item.Transform.Parent);
        ui.Step();
        // Re-parenting kept the screen place and size: centred where the pointer let go.
        var r = item.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(new Vector2(230, 50), r.Center);
        Assert.Equal(new Vector2(40, 40), r.Size);
        Assert.True(item.Image.ReceivesPointer);
        // The release that ends a drag must not count as a click too.
        Assert.Equal(0, item.Clicks);
    }

    [Theory]
    [InlineData(false, "Slot B")]   // a passed-through overlay: the drop reaches the slot beneath
    [InlineData(true, "Slot A")]    // an overlay that takes pointer events catches the release; the stack goes home
    public void An_element_above_the_slot_is_passed_through_only_when_it_ignores_the_pointer(bool overlayReceives, string expectedParent)
    {
        var (ui, item, _, _) = Build();
        using var _ = ui;
        // Spans 180 to 300 across and 0 to 100 down, covering slot B completely. It has no drop
        // handler, so when it takes the release no drop is recorded and ParentAfterDrag still
        // names slot A.
        var overlay = ui.Image("Glass", 180, 0, 120, 100);
        overlay.ReceivesPointer = overlayReceives;
        ui.Step();

        ui.Drag(new Vector2(50, 50), new Vector2(230, 50));

        Assert.Equal(expectedParent, item.Transform.Parent!.Owner.Name);
        Assert.Equal(overlayReceives ? 0 : 1, _events.Count(e => e.StartsWith("drop")));
        Assert.Equal("end Stack", _events[^1]);
    }

    [Fact]
    public void A_view_that_fills_its_slot_keeps_the_slot_size_while_dragged_and_after_the_drop()
    {
        var (ui, item, a, b) = Build();
        using var _ = ui;
        // With stretched anchors the size comes from the parent, so moving to the canvas would
        // blow the view up to canvas size if the 60 × 60 were not kept.
        item.GetComponent<UiRect>()!.Stretch();
        ui.Step();
        var rect = item.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(60, 60), rect.ScreenRect.Size);

        // Taken onto the canvas and moved 5 px before the canvas lays it out again.
        ui.Input.MovePointer(50, 50);
        ui.Input.PressPointer();
        ui.Step();
        // This 10-pixel move starts the drag; the next one is a plain drag move.
        ui.Input.MovePointer(60, 50);
        ui.Step();
        ui.Input.MovePointer(65, 50);
        ui.Step();
        Assert.Same(ui.Canvas.Transform, item.Transform.Parent);
        Assert.Equal(new Vector2(60, 60), rect.ScreenRect.Size);
        ui.Step();   // the layout runs before the pointer's events: the move shows a frame later
        Assert.Equal(new Vector2(60, 60), rect.ScreenRect.Size);
        Assert.Equal(new Vector2(65, 50), rect.ScreenRect.Center);

        ui.Input.MovePointer(232, 47);
        ui.Step();
        ui.Input.ReleasePointer();
        // One step handles the release and the re-parenting, and the following one lays the view
        // out in slot B.
        ui.Step();
        ui.Step();
        Assert.Same(b.Transform, item.Transform.Parent);
        Assert.Equal(new Vector2(60, 60), rect.ScreenRect.Size);
        Assert.Equal(new Vector2(232, 47), rect.ScreenRect.Center);

        // Placed afresh by code after a re-parent, the new placement wins over the kept one.
        item.Transform.SetParent(a.Transform);
        // An inset of 5 on each side leaves 60 - 10 = 50, centred in slot A again.
        rect.Stretch(5);
        ui.Step();
        Assert.Equal(new Vector2(50, 50), rect.ScreenRect.Size);
        Assert.Equal(new Vector2(50, 50), rect.ScreenRect.Center);
    }

    [Fact]
    public void Released_over_nothing_the_drag_still_ends_and_the_stack_returns()
    {
        var (ui, item, a, _) = Build();
        using var _ = ui;

        ui.Drag(new Vector2(50, 50), new Vector2(400, 300));

        Assert.Equal(new[] { "begin Stack", "end Stack" }, _events);
        Assert.Same(a.Transform, item.Transform.Parent);
    }

    [Fact]
    public void Drop_on_its_own_slot_returns_the_stack_there()
    {
        var (ui, item, a, _) = Build();
        using var _ = ui;

        // The point (30, 60) is still inside slot A, so its own slot receives a normal drop and
        // names itself as the parent.
        ui.Drag(new Vector2(50, 50), new Vector2(30, 60));

        Assert.Equal(new[] { "begin Stack", "drop Slot A Stack", "end Stack" }, _events);
        Assert.Same(a.Transform, item.Transform.Parent);
    }

    [Fact]
    public void A_press_that_does_not_travel_far_enough_is_a_click_not_a_drag()
    {
        var (ui, item, a, _) = Build();
        using var _ = ui;

        // The pointer travels about 3.6 pixels in all, too little to start a drag, so the release
        // counts as a click.
        ui.Drag(new Vector2(50, 50), new Vector2(53, 52), moves: 2);

        Assert.Empty(_events);
        Assert.Equal(1, item.Clicks);
        Assert.Same(a.Transform, item.Transform.Parent);
    }

    [Fact]
    public void A_finger_lifted_off_the_screen_drops_where_it_was_last_seen()
    {
        var (ui, item, _, b) = Build();
        using var _ = ui;
        ui.Input.MovePointer(50, 50);
        ui.Input.PressPointer();
        ui.Step();
        // First to the gap between the slots, then onto slot B, so the slot must be found from the
        // last position.
        ui.Input.MovePointer(150, 50);
        ui.Step();
        ui.Input.MovePointer(230, 50);
        ui.Step();

        // The pointer disappears without a release call, yet the drop and the end must still
        // arrive, and nothing may stay hovered.
        ui.Input.RemovePointer();
        ui.Step();

        Assert.Equal("drop Slot B Stack", _events[^2]);
        Assert.Same(b.Transform, item.Transform.Parent);
        Assert.Null(ui.UI.Hovered);
    }
}
