using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Combat;

/// <summary>
/// On the hit spark: with "reduce flashing" on it shows smaller and faint, so a flurry of blows does not
/// strobe. Each time it is handed out (the pool gives a spark out again), after its timer put it back as made.
/// </summary>
public sealed class GentleSpark : Component
{
    public static readonly Color Faint = new(1f, 0.85f, 0.7f, 0.35f);
    public const float Shrink = 0.6f;

    public SpriteRenderer? sprite;

    protected override void OnEnable()
    {
        if (sprite == null) return;
        bool gentle = Runtime.Find<Assists>() is { ReduceFlashing: true };
        var want = gentle ? Faint : Color.White;
        if (sprite.Color != want) sprite.Color = want;
        if (gentle) Transform.LocalScale *= Shrink;
    }
}
