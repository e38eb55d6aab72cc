using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The picture of the transition: a flat image over the whole window whose opacity the transition
/// clips drive. Fully clear, it is switched off. It never takes the pointer: a scene is playable
/// from the first frame of its reveal.
/// </summary>
public sealed class ScreenCover : Component
{
    float _alpha = 1f;

    public UiImage? cover;

    /// <summary>0 shows the scene, 1 hides it.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            float a = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (a == _alpha && cover != null && cover.Enabled == a > 0f) return;
            _alpha = a;
            if (cover == null || cover.IsDestroyed) return;
            var c = cover.Color;
            cover.Color = new Color(c.R, c.G, c.B, a);
            cover.Enabled = a > 0f;
        }
    }

    protected override void OnCreate() => alpha = _alpha;
}
