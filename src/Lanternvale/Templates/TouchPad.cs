using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The on-screen controls of touch play, in the hud sheet's pixel art at twice its size, translucent:
/// the pad in the bottom left corner and the four buttons in a block in the bottom right, both no
/// higher than a little over the hotbar, so what stands on the ground beside the player stays in
/// view. Each is a <see cref="ViewCover"/>: while they show, the camera keeps the player above them.
/// Where the window is too narrow for them beside the hotbar's row (its in-hand line and Sell slot
/// included), that side's controls sit just above the row instead.
/// </summary>
public static class TouchPad
{
    /// <summary>Caption, pad control, icon and place (the button's bottom right corner, from the picture's bottom right corner) of each button.</summary>
    public static readonly (string Caption, string Control, string Icon, Vector2 At)[] Buttons =
    {
        (ControlLabels.TouchButtons["Controller/Jump"], "buttonSouth", "touch_jump", new Vector2(-24f, 20f)),
        (ControlLabels.TouchButtons["Controller/Ability1"], "buttonEast", "touch_slide", new Vector2(-60f, 20f)),
        (ControlLabels.TouchButtons["UI/Interact"], "buttonWest", "touch_act", new Vector2(-24f, 56f)),
        (ControlLabels.TouchButtons["Controller/Use"], "rightTrigger", "touch_use", new Vector2(-60f, 56f)),
    };

    /// <summary>See-through enough to show the world, solid enough to find with a thumb.</summary>
    static readonly Color Face = new(1f, 1f, 1f, 0.62f);
    static readonly Vector2 PadSize = new(64f, 64f), KnobSize = new(28f, 28f);
    static readonly Vector2 ButtonSize = new(32f, 32f), IconSize = new(16f, 16f);
    static readonly Vector2 PadAt = new(6f, 4f);
    /// <summary>Canvas units kept between the controls and the hotbar's row.</summary>
    public const float Gap = 4f;
    /// <summary>How far the button block reaches in from the right edge, and the height of its lowest row.</summary>
    static readonly float ButtonsReach = Buttons.Max(b => -b.At.X) + ButtonSize.X, ButtonsBottom = Buttons.Min(b => b.At.Y);

    /// <summary>How far the pad and the buttons are raised in a canvas of this width: 0 beside the hotbar's row, else above it.</summary>
    public static (float Pad, float Buttons) Raise(float canvasWidth)
    {
        float middle = canvasWidth / 2, top = Hotbar.RowTopAt(canvasWidth) + Gap;
        var (left, right) = Hotbar.RowReach(canvasWidth);
        bool padUp = middle - left < PadAt.X + PadSize.X + Gap;
        bool buttonsUp = middle + right > canvasWidth - ButtonsReach - Gap;
        return (padUp ? MathF.Max(0f, top - PadAt.Y) : 0f, buttonsUp ? MathF.Max(0f, top - ButtonsBottom) : 0f);
    }

    public static TouchControls Build(Runtime r, ContentLibrary content, Transform shell, PlayerContainer container)
    {
        var canvas = MenuKit.Canvas(r, "Touch Controls", 18, shell);
        var root = r.CreateObject("Touch Pad", canvas.Transform);
        root.AddComponent<UiRect>().Stretch();

        var pad = MenuKit.Image(r, "Pad", root.Transform, Vector2.Zero, PadSize, Face, content.Sprite("hud", "touch_pad")).Rect;
        pad.Place(Vector2.Zero, PadAt, PadSize);
        pad.Owner.AddComponent<ViewCover>();
        var knob = MenuKit.Image(r, "Thumb", pad.Owner.Transform, Vector2.Zero, KnobSize, Face, content.Sprite("hud", "touch_knob")).Rect;

        var rects = new UiRect[Buttons.Length];
        var controls = new string[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (caption, control, icon, at) = Buttons[i];
            var face = MenuKit.Image(r, caption, root.Transform, Vector2.Zero, ButtonSize, Face, content.Sprite("hud", "touch_button")).Rect;
            face.Place(new Vector2(1f, 0f), at, ButtonSize);
            face.Owner.AddComponent<ViewCover>();
            MenuKit.Image(r, "Icon", face.Owner.Transform, Vector2.Zero, IconSize, Face, content.Sprite("hud", icon)).ReceivesPointer = false;
            rects[i] = face;
            controls[i] = control;
        }

        root.AddComponent<CanvasFit>().Fit = size =>
        {
            var (padUp, buttonsUp) = Raise(size.X);
            pad.AnchoredPosition = PadAt + new Vector2(0f, padUp);
            for (int i = 0; i < rects.Length; i++) rects[i].AnchoredPosition = Buttons[i].At + new Vector2(0f, buttonsUp);
        };

        var controlsObject = canvas.Owner.AddComponent<TouchControls>();
        controlsObject.root = root;
        controlsObject.pad = pad;
        controlsObject.knob = knob;
        controlsObject.buttons = rects;
        controlsObject.buttonControls = controls;
        controlsObject.container = container;
        root.SetActive(false);
        return controlsObject;
    }
}
