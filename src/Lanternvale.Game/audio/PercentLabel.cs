/*
 * Writes a slider's position to a label as a whole percentage when the rounded figure changes,
 * once Bind has supplied both controls.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Audio;

/// <summary>Shows a 0-to-1 slider's value as a whole percentage; the 101 texts are made once.</summary>
public sealed class PercentLabel : Component
{
    static readonly string[] Texts = MakeTexts();
    UiSlider? _slider;
    UiLabel? _label;
    /// <summary>
    /// No percentage equals -1, so the first bound frame writes the text.
    /// </summary>
    int _shown = -1;

    public void Bind(UiSlider slider, UiLabel label)
    {
        _slider = slider;
        _label = label;
    }

    static string[] MakeTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i + "%";
        return texts;
    }

    protected override void OnFrame()
    {
        if (_slider == null || _label == null) return;
        // Clamping first keeps the index inside the table; 0.496 becomes 50.
        int at = (int)MathF.Round(Math.Clamp(_slider.NormalizedValue, 0f, 1f) * 100f);
        if (at == _shown) return;
        _shown = at;
        _label.Text = Texts[at];
    }
}
