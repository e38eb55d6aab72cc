using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>The question before leaving: over a dimmed picture, what the run keeps and loses, Cancel and the leaving button.</summary>
public static class LeavePanel
{
    public const string ObjectName = "Leave Question";
    public const string CancelCaption = "Cancel";
    public static readonly Vector2 Size = new(320, 128);

    /// <summary>Builds the question (hidden) over <paramref name="parent"/>, a stretched canvas child.</summary>
    public static LeavePrompt Build(Runtime r, Transform parent)
    {
        var root = MenuKit.Group(r, ObjectName, parent, Vector2.Zero, new Vector2(640, 360));
        var dim = MenuKit.Image(r, "Dim", root.Transform, Vector2.Zero, new Vector2(2000, 2000), new Color(0.05f, 0.03f, 0.1f, 0.6f));
        dim.ReceivesPointer = true;   // nothing behind it takes a click while it asks
        var back = MenuKit.Panel(r, "Leave Panel", root.Transform, Vector2.Zero, Size);
        back.Color = new Color(back.Color.R, back.Color.G, back.Color.B, 1f);   // nothing behind shows through the words
        var panel = back.Transform;
        var title = MenuKit.Label(r, "Leave Title", panel, new Vector2(0, 48), new Vector2(300, 18), "", 13, color: MenuKit.Gold);
        var body = MenuKit.Label(r, "Leave Text", panel, new Vector2(0, 4), new Vector2(296, 56), "", 9, TextAlign.Center, MenuKit.DimText);
        body.Wrap = true;
        var prompt = root.AddComponent<LeavePrompt>();
        var cancel = MenuKit.Button(r, CancelCaption, panel, new Vector2(-64, -46), new Vector2(110, 22), prompt.Cancel, 12);
        var leave = MenuKit.Button(r, "Leave", panel, new Vector2(64, -46), new Vector2(110, 22), prompt.Confirm, 12);
        cancel.SelectOnRight = cancel.SelectOnLeft = leave;
        leave.SelectOnLeft = leave.SelectOnRight = cancel;
        cancel.SelectOnUp = cancel.SelectOnDown = cancel;
        leave.SelectOnUp = leave.SelectOnDown = leave;
        prompt.panel = root;
        prompt.title = title;
        prompt.body = body;
        prompt.confirmCaption = leave.Owner.GetComponentInChildren<UiLabel>();
        prompt.cancel = cancel;
        root.SetActive(false);
        return prompt;
    }
}
