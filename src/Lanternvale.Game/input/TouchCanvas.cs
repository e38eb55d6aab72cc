using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>
/// Draws a canvas of on-screen buttons only in touch play. The canvas alone is switched: the buttons
/// under it keep whatever the components that show and hide them last did, so those calls still
/// hold when the player changes to touch play.
/// </summary>
[Requires(typeof(Canvas))]
public sealed class TouchCanvas : Component
{
    Canvas _canvas = null!;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>()!;

    protected override void OnFrame()
    {
        bool touch = ControlLabels.TouchMode(Runtime);
        if (_canvas.Enabled != touch) _canvas.Enabled = touch;
    }

    protected override void OnStart() => OnFrame();
}
