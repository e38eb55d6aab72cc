/*
 * Builds the HUD's notice panel under the given canvas, hands its parts to a Notice component and
 * returns that component, leaving the panel hidden until something switches it on.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Story;

namespace Lanternvale.Templates;

/// <summary>The banner at the top of the HUD that tells the player what just happened (a faint, a saved day, a new level).</summary>
public static class NoticeBanner
{
    public const string ObjectName = "Notice";
    public static readonly Vector2 Size = new(290, 34);
    static readonly Color Title = Color.FromBytes(0xff, 0xd3, 0x6e);

    public static Notice Build(Runtime r, ContentLibrary content, SceneObject hudCanvas)
    {
        var style = Hud.Style(content);
        var panel = r.CreateObject(ObjectName, hudCanvas.Transform);
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -6), Size);
        var back = UiKit.Image(panel, style.PanelSprite, new Color(style.PanelColor.R, style.PanelColor.G, style.PanelColor.B, 0.94f), pointer: false);
        var title = UiKit.Label(r, panel.Transform, "Notice Title", new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(Size.X - 12, 13), "", 10, TextAlign.Center, style);
        title.Color = Title;
        var body = UiKit.Label(r, panel.Transform, "Notice Body", new Vector2(0.5f, 0f), new Vector2(0, 3), new Vector2(Size.X - 12, 16), "", 7, TextAlign.Center, style);
        body.Wrap = true;

        // Sits on the canvas object, not on the panel, because the panel is switched off below and
        // a component on it would go inactive with it.
        var notice = hudCanvas.AddComponent<Notice>();
        notice.panel = panel;
        notice.title = title;
        notice.body = body;
        // The background and both texts go in together; a graphic added to the panel later must
        // join this list to be handled with them.
        notice.fades = new UiGraphic[] { back, title, body };
        panel.SetActive(false);
        return notice;
    }
}
