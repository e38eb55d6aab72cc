using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Players;

/// <summary>
/// Shows its text over the crate the player could grab right now, and hides it otherwise, so a
/// player standing at a crate learns which key takes hold of it.
/// </summary>
[Requires(typeof(WorldText))]
public sealed class GrabPrompt : Component
{
    public PushAndPull? pushAndPull;

    /// <summary>Height of the text's middle over the crate's middle.</summary>
    public float height = 1f;

    WorldText _text = null!;

    protected override void OnCreate() => _text = GetComponent<WorldText>()!;

    protected override void OnStart() => _text.Enabled = false;

    protected override void OnFrame()
    {
        var crate = pushAndPull != null && pushAndPull.IsActiveAndEnabled ? pushAndPull.CrateInReach : null;
        bool show = crate.Exists();
        if (_text.Enabled != show) _text.Enabled = show;
        if (!show) return;
        var p = crate!.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + height, p.Z);
    }
}
