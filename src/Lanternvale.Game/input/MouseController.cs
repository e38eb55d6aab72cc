using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>
/// An on-screen cursor for players without a mouse: the <c>Cursor</c> map moves the cursor image
/// at a fixed speed. The control it points at becomes the selection, so the submit control
/// activates it.
/// </summary>
public sealed class MouseController : Component
{
    /// <summary>The cursor created last.</summary>
    public static MouseController? instance { get => PerRuntime.Get<MouseController>(); set => PerRuntime.Set(value); }

    public PlayerInputController controller = null!;
    public Transform? uiImageTransform;
    /// <summary>Canvas units per second per unit of input.</summary>
    public float moveSpeed = 5f;
    /// <summary>The cursor's picture: shown only while keys or a pad steer it, hidden while the mouse moves; none keeps it always shown.</summary>
    public UiImage? picture;
    Vector2 _lastMouse;
    bool _mouseSeen;

    protected override void OnCreate()
    {
        controller = new PlayerInputController(Runtime.Input);
        instance = this;
    }

    protected override void OnEnable() => controller.Cursor.Move.Enable();

    protected override void OnDisable() => controller.Cursor.Move.Disable();

    protected override void OnStart()
    {
        uiImageTransform = Transform;
        // hidden until the keys or a pad first steer it
        if (picture != null) picture.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (uiImageTransform == null) return;
        var v = controller.Cursor.Move.ReadValue<Vector2>();
        ShowPicture(v != Vector2.Zero);
        if (v == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;   // the cursor works while the game is paused
        uiImageTransform.Position += new Vector3(v.X * moveSpeed * dt, v.Y * moveSpeed * dt, 0f);
        PointAt();
    }

    void ShowPicture(bool steered)
    {
        if (picture == null) return;
        var mouse = Runtime.Input.Devices.Mouse.Position.Value;
        bool mouseMoved = _mouseSeen && mouse != _lastMouse;
        _lastMouse = mouse;
        _mouseSeen = true;
        if (steered && !picture.Enabled) picture.Enabled = true;
        else if (!steered && mouseMoved && picture.Enabled) picture.Enabled = false;
    }

    // Selects the control under the cursor's tip, so the submit control presses it.
    void PointAt()
    {
        var ui = Runtime.UI;
        var p = uiImageTransform!.Position;
        var hit = ui.HitTest(ui.ToWindowPixels(new Vector2(p.X, p.Y)));
        if (hit == null) return;
        var control = hit.GetComponentInParent<UiControl>();
        if (control != null && control.IsInteractable && ui.CurrentSelection != control) control.Select();
    }
}
