/*
 * Lays out the touch controls once and hands them, hidden, to a TouchControls component. Build
 * makes a pad with a thumb inside it, then one face for each entry of Buttons, and passes the
 * faces and their control names on in two arrays that share an index. No input is read here; the
 * component gets what it works on through its fields.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>The on-screen controls of touch play: the pad bottom left, the four buttons bottom right.</summary>
public static class TouchPad
{
    /// <summary>Caption, pad control and place (from the bottom right corner) of each button.</summary>
    public static readonly (string Caption, string Control, Vector2 At)[] Buttons =
    {
        (ControlLabels.TouchButtons["Controller/Jump"], "buttonSouth", new Vector2(-50f, 44f)),
        (ControlLabels.TouchButtons["Controller/Ability1"], "buttonEast", new Vector2(-104f, 44f)),
        (ControlLabels.TouchButtons["UI/Interact"], "buttonWest", new Vector2(-50f, 98f)),
        (ControlLabels.TouchButtons["Controller/Use"], "rightTrigger", new Vector2(-104f, 98f)),
    };

    static readonly Color Face = Color.FromBytes(0xc9, 0xb8, 0xd8, 0x48);
    static readonly Color Thumb = Color.FromBytes(0xff, 0xe0, 0x8a, 0xb0);
    static readonly Vector2 PadSize = new(104f, 104f);
    /// <summary>
    /// Neighbouring buttons are 54 apart in both directions (-50 and -104, 44 and 98), so a size of
    /// 46 leaves a gap of 8; a larger size needs new places in Buttons.
    /// </summary>
    static readonly Vector2 ButtonSize = new(46f, 46f);

    public static TouchControls Build(Runtime r, Transform shell, PlayerContainer container)
    {
        var canvas = MenuKit.Canvas(r, "Touch Controls", 18, shell);
        var root = r.CreateObject("Touch Pad", canvas.Transform);
        root.AddComponent<UiRect>().Stretch();

        var pad = MenuKit.Image(r, "Pad", root.Transform, Vector2.Zero, PadSize, Face).Rect;
        // Place ties the pad to the bottom left corner; the thumb and caption are its children and
        // move with it.
        pad.Place(Vector2.Zero, new Vector2(24f, 64f), PadSize);
        var knob = MenuKit.Image(r, "Thumb", pad.Owner.Transform, Vector2.Zero, new Vector2(38f, 38f), Thumb).Rect;
        MenuKit.Label(r, "Caption", pad.Owner.Transform, new Vector2(0f, -42f), new Vector2(100f, 14f),
            ControlLabels.TouchButtons["Controller/Move"], 9, color: MenuKit.DimText);

        // Parallel arrays: rects[i] is the face for the control named in controls[i], so both must
        // be filled in the same pass.
        var rects = new UiRect[Buttons.Length];
        var controls = new string[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (caption, control, at) = Buttons[i];
            var face = MenuKit.Image(r, caption, root.Transform, Vector2.Zero, ButtonSize, Face).Rect;
            face.Place(new Vector2(1f, 0f), at, ButtonSize);
            MenuKit.Label(r, "Caption", face.Owner.Transform, Vector2.Zero, ButtonSize, caption, 11, color: MenuKit.Gold);
            rects[i] = face;
            controls[i] = control;
        }

        // The component goes on the canvas, not on the root it is given, so hiding the root leaves
        // the component's own object active.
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
