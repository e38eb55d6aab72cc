using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.World;

/// <summary>
/// An outdoor backdrop's light through the day: a wash laid over the sky and a tint on the layers in
/// front of it, one of each per day phase (morning, day, evening, night). The same picture, another light.
/// </summary>
public sealed class SkyLight : Component
{
    /// <summary>The sky whose sprite the clock sets.</summary>
    public SpriteRenderer? sky;
    /// <summary>A flat colour just in front of the sky.</summary>
    public SpriteRenderer? wash;
    /// <summary>Everything the light tints: sky, mountains, tree lines.</summary>
    public SpriteRenderer[] layers = Array.Empty<SpriteRenderer>();
    /// <summary>Per phase 1 to 4.</summary>
    public Color[] washColors = Array.Empty<Color>();
    public Color[] layerTints = Array.Empty<Color>();

    protected override void OnStart() => Runtime.Find<DateTimeSystem>()?.AddSky(this);

    /// <summary>Shows phase 1 to 4; a phase without a colour leaves that part as it is.</summary>
    public void Apply(int phase)
    {
        int i = phase - 1;
        if (wash != null && (uint)i < (uint)washColors.Length) wash.Color = washColors[i];
        if ((uint)i >= (uint)layerTints.Length) return;
        for (int k = 0; k < layers.Length; k++)
            if (layers[k] != null) layers[k].Color = layerTints[i];
    }
}
