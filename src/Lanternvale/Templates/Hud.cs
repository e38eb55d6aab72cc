using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The heads-up display, as small as its art: health and stamina bars at the top left, the clock and
/// the purse in one row under them. The block is one <see cref="ViewCover"/>, so the camera keeps the
/// player out from under it.
/// </summary>
public static class Hud
{
    /// <summary>Canvas units of the top-left block: its left edge, the first row's top, one row's height.</summary>
    public const float Left = 5, Top = 4, RowHeight = 11;
    public const string StatusName = "Status";

    /// <summary>The bars' frame at twice its art's width and its own height: whole pixels.</summary>
    public static readonly Vector2 BarSize = new(96, 6);
    public static readonly Color HealthFill = Color.FromBytes(0xe0, 0x48, 0x4f);
    public static readonly Color StaminaFill = Color.FromBytes(0xf2, 0xb1, 0x3c);

    /// <summary>
    /// Canvas is exposed so that further interface pieces can be added to it.
    /// </summary>
    public sealed record Bars(SceneObject Canvas, StatSliderDisplay Health, StatSliderDisplay Stamina, UiSlider HealthSlider, UiSlider StaminaSlider)
    {
        /// <summary>The clock's icon of the time of day and its "HH:MM" readout.</summary>
        public UiImage ClockIcon { get; init; } = null!;
        /// <summary>
        /// Set by Build through the initializer; a Bars made without it would hold null here
        /// despite the type.
        /// </summary>
        public UiLabel ClockText { get; init; } = null!;
    }

    /// <summary>The clock icon's pictures for morning, day, evening and night.</summary>
    public static readonly string[] ClockFrames = { "clock_morning", "clock_day", "clock_evening", "clock_night" };

    public static Bars Build(Runtime runtime, ContentLibrary content, Transform parent)
    {
        var canvasObj = MenuKit.Canvas(runtime, "HUD", 10, parent).Owner;

        // the block the bars, the clock and the purse sit in, covering nothing of its own
        var block = runtime.CreateObject(StatusName, canvasObj.Transform);
        block.AddComponent<UiRect>().Place(UiKit.TopLeft, Vector2.Zero, new Vector2(Left + WalletHud.Right + 2, Top + 3 * RowHeight + 2));
        block.AddComponent<ViewCover>().top = true;
        var (health, healthSlider) = Bar(runtime, content, block.Transform, "Health", "heart", 0, HealthFill);
        var (stamina, staminaSlider) = Bar(runtime, content, block.Transform, "Stamina", "bolt", 1, StaminaFill);
        var (clockIcon, clockText) = Clock(runtime, content, block.Transform, 2);
        var marks = block.AddComponent<Lanternvale.Game.Save.AssistMarks>();
        marks.noDamageMark = Mark(runtime, content, block.Transform, "No Damage Mark", 0, HealthFill);
        marks.infiniteStaminaMark = Mark(runtime, content, block.Transform, "Infinite Stamina Mark", 1, StaminaFill);
        return new Bars(canvasObj, health, stamina, healthSlider, staminaSlider) { ClockIcon = clockIcon, ClockText = clockText };
    }

    /// <summary>The level right of the health bar and, under it beside the stamina bar, the experience a defeat just gave.</summary>
    public static (UiLabel Level, UiLabel Gain) LevelBadge(Runtime runtime, ContentLibrary content, SceneObject canvas)
    {
        float left = Left + 12 + BarSize.X + 4;
        var style = Style(content);
        var block = canvas.Transform.Find(StatusName) ?? canvas.Transform;
        var level = UiKit.Label(runtime, block, "Level Badge", UiKit.TopLeft, new Vector2(left, -(Top - 1.5f)), new Vector2(40, 11), "", 9, TextAlign.Left, style);
        var gain = UiKit.Label(runtime, block, "Experience Gain", UiKit.TopLeft, new Vector2(left, -(Top + RowHeight - 1.5f)), new Vector2(56, 11),
            "", 8, TextAlign.Left, style);
        gain.Color = ShellPanels.ExperienceFill;
        return (level, gain);
    }

    /// <summary>Canvas units from the left of the assists' marks: past the level and the experience just gained.</summary>
    public const float MarkLeft = 178;

    // an endless sign in the bar's colour on a dark plate, right of the row's bar and what follows it
    static SceneObject Mark(Runtime runtime, ContentLibrary content, Transform block, string name, int row, Color color)
    {
        var mark = runtime.CreateObject(name, block);
        mark.AddComponent<UiRect>().Place(UiKit.TopLeft, new Vector2(MarkLeft, -(Top + row * RowHeight - 0.5f)), new Vector2(14, 10));
        UiKit.Image(mark, content.Sprite("hud", "panel"), Hotbar.PanelColor, pointer: false);
        var sign = runtime.CreateObject("Sign", mark.Transform);
        sign.AddComponent<UiRect>().Stretch();
        UiKit.Label(sign, "\u221e", 9, TextAlign.Center, Style(content)).Color = color;
        mark.SetActive(false);
        return mark;
    }

    static (UiImage, UiLabel) Clock(Runtime runtime, ContentLibrary content, Transform canvas, int row)
    {
        const float iconSize = 9;
        float y = Top + row * RowHeight;
        var iconObj = UiKit.Placed(runtime, canvas, "Clock Icon", UiKit.TopLeft, new Vector2(Left, -y), new Vector2(iconSize, iconSize));
        var icon = UiKit.Image(iconObj, content.Sprite("hud", ClockFrames[3]), Color.White, pointer: false);
        icon.PreserveAspect = true;
        var text = UiKit.Label(runtime, canvas, "Clock Readout", UiKit.TopLeft, new Vector2(Left + iconSize + 3, -(y - 1)), new Vector2(30, 11),
            "00:00", 9, TextAlign.Left, Style(content));
        return (icon, text);
    }

    static (StatSliderDisplay, UiSlider) Bar(Runtime runtime, ContentLibrary content, Transform canvas, string name, string icon, int row, Color fillColor)
    {
        const float iconSize = 9;
        float y = Top + row * RowHeight;
        var style = Style(content);

        var iconObj = runtime.CreateObject(name + " Icon", canvas);
        iconObj.AddComponent<UiRect>().Place(UiKit.TopLeft, new Vector2(Left, -y), new Vector2(iconSize, iconSize));
        UiKit.Image(iconObj, content.Sprite("hud", icon), Color.White, pointer: false).PreserveAspect = true;

        var bar = UiKit.Bar(runtime, canvas, name + " Bar", UiKit.TopLeft, new Vector2(Left + iconSize + 3, -(y + 1.5f)), BarSize,
            fillColor, style);
        var display = bar.Rect.Owner.AddComponent<StatSliderDisplay>();
        display.sliders = new UiSlider?[] { bar.Slider };
        return (display, bar.Slider);
    }

    /// <summary>The look of the player's interface: the hud sheet's frames and panel, light text on dusk.</summary>
    public static UiKitStyle Style(ContentLibrary content) => new()
    {
        BarFrame = content.Sprite("hud", "bar"),
        SlotFrame = content.Sprite("hud", "slot"),
        PanelSprite = content.Sprite("hud", "panel"),
        PanelColor = Color.FromBytes(0x1b, 0x14, 0x24, 0xd8),
        TextColor = Color.FromBytes(0xf4, 0xef, 0xe6),
    };
}
