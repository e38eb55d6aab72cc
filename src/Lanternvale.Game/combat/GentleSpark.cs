using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Combat;

/// <summary>On the hit spark: with "reduce flashing" on it shows smaller and faint, so a flurry of blows does not strobe.</summary>
public sealed class GentleSpark : Component
{
    public static readonly Color Faint = new(1f, 0.85f, 0.7f, 0.35f);
    public const float Shrink = 0.6f;

    public SpriteRenderer? sprite;

    protected override void OnStart()
    {
        if (Runtime.Find<Assists>() is not { ReduceFlashing: true } || sprite == null) return;
        sprite.Color = Faint;
        Transform.LocalScale *= Shrink;
    }
}
