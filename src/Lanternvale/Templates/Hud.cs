using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;

namespace Lanternvale.Templates;

/// <summary>The heads-up display: health and stamina bars at the top left.</summary>
public static class Hud
{
    public static readonly Color HealthFill = Color.FromBytes(0xe0, 0x48, 0x4f);
    public static readonly Color StaminaFill = Color.FromBytes(0xf2, 0xb1, 0x3c);

    public sealed record Bars(SceneObject Canvas, StatSliderDisplay Health, StatSliderDisplay Stamina, UiSlider HealthSlider, UiSlider StaminaSlider);

    public static Bars Build(Runtime runtime, ContentLibrary content, Transform parent)
    {
        var canvasObj = runtime.CreateObject("HUD", parent);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithSmallerSide;
        canvas.SortOrder = 10;

        var (health, healthSlider) = Bar(runtime, content, canvasObj.Transform, "Health", "heart", 0, HealthFill);
        var (stamina, staminaSlider) = Bar(runtime, content, canvasObj.Transform, "Stamina", "bolt", 1, StaminaFill);
        return new Bars(canvasObj, health, stamina, healthSlider, staminaSlider);
    }

    static (StatSliderDisplay, UiSlider) Bar(Runtime runtime, ContentLibrary content, Transform canvas, string name, string icon, int row, Color fillColor)
    {
        const float left = 10, top = 10, rowHeight = 16, iconSize = 12, width = 120, height = 10;
        float y = top + row * rowHeight;

        var iconObj = runtime.CreateObject(name + " Icon", canvas);
        iconObj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(left, -y), new Vector2(iconSize, iconSize));
        var iconImage = iconObj.AddComponent<UiImage>();
        iconImage.Sprite = content.Sprite("hud", icon);
        iconImage.PreserveAspect = true;
        iconImage.ReceivesPointer = false;

        var barObj = runtime.CreateObject(name + " Bar", canvas);
        barObj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(left + iconSize + 4, -(y + 1)), new Vector2(width, height));
        var frame = barObj.AddComponent<UiImage>();
        frame.Sprite = content.Sprite("hud", "bar");
        frame.Color = Color.White;
        frame.ReceivesPointer = false;
        var slider = barObj.AddComponent<UiSlider>();
        // A read-out, not a control: no pointer, no navigation, no state tint.
        slider.Interactable = false;
        slider.Navigation = NavigationMode.None;
        slider.Colors = new ColorStates(Color.White, Color.White, Color.White, Color.White, Color.White);

        var fillArea = runtime.CreateObject("Fill Area", barObj.Transform).AddComponent<UiRect>().Stretch(1);
        var fill = runtime.CreateObject("Fill", fillArea.Transform).AddComponent<UiRect>().Stretch();
        var fillImage = fill.Owner.AddComponent<UiImage>();
        fillImage.Color = fillColor;
        fillImage.ReceivesPointer = false;
        slider.FillRect = fill;

        var display = barObj.AddComponent<StatSliderDisplay>();
        display.sliders = new UiSlider?[] { slider };
        return (display, slider);
    }
}
