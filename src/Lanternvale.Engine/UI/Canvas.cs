using System.Numerics;

namespace Lanternvale.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are window pixels times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is stretched to the window, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
    /// <summary>
    /// The reference resolution grows by the smaller of the window's two ratios to it, so the whole
    /// interface fits in a tall or a narrow window and keeps its proportions.
    /// </summary>
    ScaleWithSmallerSide,
}

/// <summary>
/// The root of an interface drawn over the world in window pixels. Its children are the
/// elements, drawn in hierarchy order (later children on top); canvases with a higher
/// <see cref="SortOrder"/> draw above lower ones and are hit first. The canvas's world space is
/// window pixels from the bottom left, y up, so an element placed at a pointer's position
/// (in the same space) sits under the pointer. A canvas inside another is laid out as a plain
/// element of the outer one.
/// </summary>
[Requires(typeof(UiRect))]
public sealed class Canvas : Component
{
    float _match;

    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(640f, 360f);

    /// <summary>0 matches the window's width, 1 its height; between blends the two.</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    /// <summary>The least scale the reference modes give: 1 keeps text at its authored size in a window narrower than the reference.</summary>
    public float MinScale { get; set; }

    /// <summary>
    /// The canvas units its content needs to lay out without overlap: a bigger interface
    /// (<see cref="UiSystem.InterfaceScale"/>) grows the canvas only while this much still fits the window.
    /// Zero: it grows by the whole interface scale.
    /// </summary>
    public Vector2 Room { get; set; }

    /// <summary>Scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;
    UiRect? _rect;

    /// <summary>Order in which canvases were first enabled, breaking ties of sort order.</summary>
    internal int RegistrationIndex;

    protected override void OnEnable() => Runtime.UI.Register(this);
    protected override void OnDisable() => Runtime.UI.Unregister(this);

    public float ComputeScale(int windowWidth, int windowHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        if (ScaleMode == CanvasScaleMode.ScaleWithSmallerSide)
            return MathF.Max(MinScale, MathF.Min(windowWidth / reference.X, windowHeight / reference.Y));
        // Blend in log space so that halfway between a doubled width and a halved height is 1.
        float logW = MathF.Log2(windowWidth / reference.X);
        float logH = MathF.Log2(windowHeight / reference.Y);
        return MathF.Max(MinScale, MathF.Pow(2f, logW + (logH - logW) * _match));
    }

    // the interface size on top of the authored scale, as far as the room the content needs still fits
    float Grown(float s, int windowWidth, int windowHeight)
    {
        float size = Runtime.UI.InterfaceScale;
        if (size == 1f || ScaleMode == CanvasScaleMode.ConstantPixelSize) return s;
        float grown = s * size;
        if (Room.X > 0 && Room.Y > 0) grown = MathF.Min(grown, MathF.Min(windowWidth / Room.X, windowHeight / Room.Y));
        return MathF.Max(s, grown);
    }

    /// <summary>Puts the canvas over the window: origin at the bottom left, scaled to canvas units.</summary>
    internal void ApplyScreen(int windowWidth, int windowHeight, int stamp)
    {
        float s = Grown(ComputeScale(windowWidth, windowHeight), windowWidth, windowHeight);
        if (!(s > 0) || !float.IsFinite(s)) s = 1f;
        Scale = s;
        Size = new Vector2(windowWidth / s, windowHeight / s);
        var t = Transform;
        if (t.Position != Vector3.Zero) t.Position = Vector3.Zero;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var want = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1f);
        if (t.LocalScale != want) t.LocalScale = want;
        Rect.SetAsCanvasRoot(Size, stamp, windowHeight);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;
}
