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

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;
    UiRect? _rect;

    protected override void OnEnable() => Shown(Runtime).Add(this);
    protected override void OnDisable() => Shown(Runtime).Remove(this);

    /// <summary>The covers shown now in a runtime.</summary>
    public static List<ViewCover> Shown(Runtime runtime)
    {
        var list = runtime.Instances.Get<CoverList>();
        if (list == null) runtime.Instances.Set(list = new CoverList());
        return list.Items;
    }

    sealed class CoverList
    {
        public readonly List<ViewCover> Items = new();
    }
}
