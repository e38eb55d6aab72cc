using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Save;

namespace Lanternvale.Templates;

/// <summary>
/// The Assist page of both settings (the menu's and the player's): a row a switch, its name, a button
/// with the choice in force and a line on what it does, on a panel of its own over the settings.
/// </summary>
public static class AssistPage
{
    public const string ButtonCaption = "Assist";
    public const string BackCaption = "Back";

    public sealed record Row(string Caption, string Hint);

    public static readonly Row[] Rows =
    {
        new("Game speed", "how fast play runs; music keeps its pitch"),
        new("Infinite stamina", "slides and strikes cost nothing"),
        new("No damage taken", "blows do not hurt; falling out still does"),
        new("Forgiving jumps", "Jump counts a moment late off a ledge, or early"),
        new("Interface size", "panels, words and the HUD grow"),
        new("Label plates", "a dark plate behind words in the world"),
        new("Reduce flashing", "a soft hurt flash and faint hit sparks"),
    };

    /// <summary>The page's size: it covers the settings it opens from.</summary>
    public static readonly Vector2 Size = ControlsPage.Size;

    static readonly Color Faint = ControlsPage.Faint, MenuKitGold = ControlsPage.MenuKitGold;

    /// <summary>Builds the page (hidden) in the middle of <paramref name="parent"/> and returns it.</summary>
    public static AssistOptions Build(Runtime r, Transform parent, UiKitStyle style)
    {
        var page = ControlsPage.Page(r, parent, "Assist Page");
        var options = page.AddComponent<AssistOptions>();

        Action[] steps =
        {
            options.NextGameSpeed, options.ToggleInfiniteStamina, options.ToggleNoDamage, options.ToggleForgivingJumps,
            options.NextInterfaceSize, options.ToggleLabelPlates, options.ToggleReduceFlashing,
        };
        // places are top left corners in the page
        const float top = -6f, step = 26f, choice = 128f, hint = 214f;
        ControlsPage.Text(r, page.Transform, "Title", ButtonCaption, new Vector2(8, top), new Vector2(96, 12), 10, MenuKitGold, TextAlign.Left);
        var values = new UiLabel[Rows.Length];
        var buttons = new UiButton[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = top - 20f - i * step;
            ControlsPage.Text(r, page.Transform, "Caption " + i, Rows[i].Caption, new Vector2(12, y), new Vector2(112, 16), 9, style.TextColor, TextAlign.Left);
            var button = UiKit.Button(r, page.Transform, Rows[i].Caption, "", new Vector2(0, 1), new Vector2(choice, y), new Vector2(76, 16), style,
                steps[i]);
            button.Label.FontSize = 9;
            values[i] = button.Label;
            buttons[i] = button.Button;
            var line = ControlsPage.Text(r, page.Transform, "Hint " + i, Rows[i].Hint, new Vector2(hint, y - 1), new Vector2(186, 18), 7, Faint, TextAlign.Left);
            line.Wrap = true;
        }
        options.speedLabel = values[0];
        options.staminaLabel = values[1];
        options.damageLabel = values[2];
        options.jumpsLabel = values[3];
        options.sizeLabel = values[4];
        options.platesLabel = values[5];
        options.flashingLabel = values[6];
        options.firstSelected = buttons[0];

        var back = UiKit.Button(r, page.Transform, BackCaption, BackCaption, new Vector2(1, 0), new Vector2(-8, 5), new Vector2(80, 15), style,
            () => page.SetActive(false));
        back.Label.FontSize = 8;
        // up and down run the rows and Back, round and round; nothing left or right of them
        var order = buttons.Append(back.Button).ToArray();
        for (int i = 0; i < order.Length; i++)
        {
            order[i].SelectOnUp = order[(i + order.Length - 1) % order.Length];
            order[i].SelectOnDown = order[(i + 1) % order.Length];
            order[i].SelectOnLeft = order[i].SelectOnRight = order[i];
        }
        page.SetActive(false);
        return options;
    }
}
