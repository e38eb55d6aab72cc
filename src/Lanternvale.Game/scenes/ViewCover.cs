using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// Marks a piece of the interface that lies along the top or the bottom of the picture, so the
/// <see cref="ViewFrame"/> keeps the player out from under it while it is shown.
/// </summary>
[Requires(typeof(UiRect))]
public sealed class ViewCover : Component
{
    /// <summary>True along the top of the picture, false along the bottom.</summary>
    public bool top;

    public Found<ViewFrame> frame;

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;
    UiRect? _rect;

    protected override void OnEnable() => frame.Get(Runtime)?.Add(this);
    protected override void OnDisable() => frame.Held?.Remove(this);
}
