using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Players;

/// <summary>Drives a set of sliders that all show the same integer value and maximum.</summary>
public sealed class StatSliderDisplay : Component
{
    public UiSlider?[]? sliders;

    public void setCurrentValue(int currentValue)
    {
        if (sliders == null) return;
        foreach (var slider in sliders)
            if (slider.Exists()) slider!.Value = currentValue;
    }

    public void setMaxValue(int MaxValue)
    {
        if (sliders == null) return;
        foreach (var slider in sliders)
            if (slider.Exists()) slider!.Max = MaxValue;
    }
}
