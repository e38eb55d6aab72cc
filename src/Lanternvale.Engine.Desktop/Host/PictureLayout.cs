namespace Lanternvale.Engine.Desktop.Host;

/// <summary>
/// Where the game's picture sits in a window: the world drawn at <see cref="ViewWidth"/> ×
/// <see cref="ViewHeight"/> pixels (one screen pixel per art pixel) and grown by the largest whole
/// number that fits, centred, with black bars around it. A window narrower or lower than the reference
/// picture keeps the art's pixels whole: the world is drawn at one pixel per art pixel and shows less
/// of itself across (or down), down to <see cref="MinimumView"/>; only a window smaller than that
/// shrinks the picture to fit, so nothing is cut off.
/// </summary>
public readonly record struct PictureLayout(int X, int Y, int Width, int Height, float Scale, int ViewWidth, int ViewHeight)
{
    /// <summary>The least the world is drawn at before the picture is shrunk instead.</summary>
    public const int MinimumViewWidth = 320, MinimumViewHeight = 180;

    public bool WholeNumber => Scale >= 1f && Scale == MathF.Floor(Scale);

    public static PictureLayout Fit(int windowWidth, int windowHeight, int referenceWidth, int referenceHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int rw = Math.Max(1, referenceWidth), rh = Math.Max(1, referenceHeight);
        int whole = Math.Min(w / rw, h / rh);
        if (whole >= 1)
            return Centred(w, h, rw * whole, rh * whole, whole, rw, rh);
        // narrower or lower than the reference: the world itself is drawn smaller, still whole pixels
        int vw = Math.Clamp(w, Math.Min(MinimumViewWidth, rw), rw), vh = Math.Clamp(h, Math.Min(MinimumViewHeight, rh), rh);
        float scale = MathF.Min(1f, MathF.Min((float)w / vw, (float)h / vh));
        int pw = Math.Clamp((int)MathF.Round(vw * scale), 1, w), ph = Math.Clamp((int)MathF.Round(vh * scale), 1, h);
        return Centred(w, h, pw, ph, scale, vw, vh);
    }

    static PictureLayout Centred(int w, int h, int pw, int ph, float scale, int vw, int vh) =>
        new((w - pw) / 2, (h - ph) / 2, pw, ph, scale, vw, vh);
}
