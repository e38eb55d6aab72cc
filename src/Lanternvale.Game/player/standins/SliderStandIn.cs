using Lanternvale.Engine;

namespace Lanternvale.Game.Player.StandIns;

// Temporary: the engine's interface slider is not in this build yet. This keeps the part the bars
// use (a value held between a minimum and a maximum). Delete this file once the engine's slider
// lands: the bar files import both namespaces, so the build stops where they need switching over.

/// <summary>A value between a minimum and a maximum (stand-in).</summary>
public sealed class UiSlider : Component
{
    float _min, _max = 1f, _value;

    public float Min
    {
        get => _min;
        set { _min = value; _value = Clamp(_value); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; _value = Clamp(_value); }
    }

    public float Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    float Clamp(float v) => Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
}
