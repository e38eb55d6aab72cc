using System.Numerics;

namespace Lanternvale.Engine.UI;

/// <summary>
/// Lays an interface out again whenever its canvas's size changes (a narrower window, a bigger
/// interface): <see cref="Fit"/> is called with the canvas's size in its own units when the object
/// is shown and after every change, so a box can narrow and wrap instead of leaving the picture.
/// </summary>
public sealed class CanvasFit : Component
{
    Vector2 _fitted = new(-1f, -1f);

    /// <summary>Sets the elements' sizes for a canvas of this size.</summary>
    public Action<Vector2>? Fit { get; set; }

    Canvas? OwnCanvas => Owner.GetComponentInParent<Canvas>();

    // shown after a while hidden: the canvas has not been laid out since, so its size is worked out
    // from the window for the first frame, then taken from the layout
    protected override void OnEnable()
    {
        var canvas = OwnCanvas;
        if (canvas == null) return;
        int w = Math.Max(1, Runtime.Display.Width), h = Math.Max(1, Runtime.Display.Height);
        float s = canvas.ComputeScale(w, h);
        if (s > 0 && float.IsFinite(s)) Apply(new Vector2(w / s, h / s));
    }

    protected override void OnFrame()
    {
        var canvas = OwnCanvas;
        if (canvas != null && canvas.Size.X > 0 && canvas.Size.Y > 0) Apply(canvas.Size);
    }

    void Apply(Vector2 size)
    {
        if (size == _fitted) return;
        _fitted = size;
        Fit?.Invoke(size);
    }
}
