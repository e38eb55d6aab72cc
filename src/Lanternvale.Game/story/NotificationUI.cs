using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Story;

/// <summary>A short-lived toast with a picture and a text; it removes itself after 2 or 5 seconds.</summary>
public sealed class NotificationUI : Component
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 5f;

    public UiImage? image;
    public UiLabel? textMeshPro;
    public bool LongTime;

    // The creator sets LongTime in the frame of creation, before this runs.
    protected override void OnStart() => Destroy(Owner, LongTime ? LongSeconds : ShortSeconds);
}

/// <summary>Stacks the toasts under it in a column, newest at the top, so several never overlap.</summary>
public sealed class NotificationColumn : Component
{
    /// <summary>Distance from one toast to the next, in canvas units.</summary>
    public float spacing = 24f;
    int _placedCount = -1;

    protected override void OnFrame()
    {
        int n = Transform.ChildCount;
        if (n == _placedCount) return;
        _placedCount = n;
        for (int i = 0; i < n; i++)
        {
            var rect = Transform.GetChild(i).Owner.GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(0f, -(n - 1 - i) * spacing);
        }
    }
}
