using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Combat;

/// <summary>A floating damage number: rises, fades and goes after <see cref="DestroyTime"/>.</summary>
/// <remarks>
/// A number handed out by the runtime's template pool is switched off and kept for the next hit
/// instead of being destroyed, so a long fight makes no garbage; any other is destroyed after
/// <see cref="DestroyTime"/>.
/// </remarks>
public sealed class TextDamage : Component
{
    public float DestroyTime = 1f;
    /// <summary>World units per second the number rises.</summary>
    public float riseSpeed = 1.5f;

    WorldText? _text;
    float _age;

    protected override void OnEnable() => _age = 0f;

    protected override void OnStart()
    {
        if (!TemplatePool.Made(Owner)) Destroy(Owner, DestroyTime);
        _text = GetComponentInChildren<WorldText>();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= DestroyTime && Runtime.Pool.Return(Owner)) return;
        Transform.Position += new Vector3(0f, riseSpeed * dt, 0f);
        if (_text == null || DestroyTime <= 0f) return;
        // Full colour for the first half, then fade out.
        float t = Math.Clamp(_age / DestroyTime, 0f, 1f);
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        var c = _text.Color;
        if (c.A != alpha) _text.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
