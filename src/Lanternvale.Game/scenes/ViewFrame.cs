using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// Keeps the player, and the ground under their feet, in the part of the picture the interface
/// leaves free: every frame it measures the bands the interface covers along the top and the bottom
/// and hands them, with a margin, to the main camera's follow as the frame the player may not leave.
/// The bands come from every shown <see cref="ViewCover"/>. A band that grows (a conversation opens) or shrinks is eased, so the view glides rather than jumps.
/// </summary>
public sealed class ViewFrame : Component
{
    /// <summary>View pixels kept between the player's box and a covered band or the picture's edge.</summary>
    public const float Margin = 16f;

    /// <summary>Seconds for a changed band to be about two thirds taken up.</summary>
    public const float Easing = 0.08f;

    /// <summary>The player's box around its position, the ground tile under the feet included.</summary>
    public Vector2 boxMin = new(-0.5f, -1f);
    public Vector2 boxMax = new(0.5f, 1f);

    public Found<FollowCamera> follow;

    readonly List<ViewCover> _shown = new();
    float _bottom = -1f, _top = -1f;
    FollowCamera? _framed;

    /// <summary>The insets handed to the camera last, in view pixels.</summary>
    public ViewInsets Insets { get; private set; }

    /// <summary>A cover that has just been shown; covers say so themselves.</summary>
    public void Add(ViewCover cover)
    {
        if (!_shown.Contains(cover)) _shown.Add(cover);
    }

    public void Remove(ViewCover cover) => _shown.Remove(cover);

    // the covers shown before this frame was there to hear of them
    protected override void OnStart()
    {
        foreach (var cover in Runtime.FindAll<ViewCover>())
            if (cover.IsActiveAndEnabled) Add(cover);
    }

    protected override void OnFrame()
    {
        var f = follow.Get(Runtime);
        if (f == null) return;
        var camera = f.GetComponent<Camera>();
        if (camera == null) return;
        // screen pixels of the laid-out interface to the pixels of the world's picture
        float toView = camera.ViewPixels.Y / Math.Max(1, Runtime.Display.Height);
        float bottom = Band(fromTop: false) * toView;
        float top = Band(fromTop: true) * toView;
        if (!ReferenceEquals(f, _framed) || _bottom < 0f)
        {
            // a new camera (a scene change) takes the bands at once
            _framed = f;
            _bottom = bottom;
            _top = top;
        }
        else
        {
            float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime / Easing);
            _bottom += (bottom - _bottom) * k;
            _top += (top - _top) * k;
        }
        Insets = new ViewInsets(Margin, _bottom + Margin, Margin, _top + Margin);
        f.KeepInside = Insets;
        f.TargetBoxMin = boxMin;
        f.TargetBoxMax = boxMax;
    }

    // how far in from the picture's top or bottom edge the covers shown now reach, in screen pixels
    float Band(bool fromTop)
    {
        var covers = _shown;
        float height = Runtime.Display.Height, band = 0f;
        for (int i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            if (c.top != fromTop || !c.Exists()) continue;
            var r = c.Rect.ScreenRect;
            band = MathF.Max(band, fromTop ? r.Bottom : height - r.Y);
        }
        return Math.Clamp(band, 0f, height);
    }
}
