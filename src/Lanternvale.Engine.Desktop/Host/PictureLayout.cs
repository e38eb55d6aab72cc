namespace Lanternvale.Engine.Desktop.Host;

/// <summary>
/// Where the game's picture sits in a window: the reference picture (the world at one screen pixel
/// per art pixel) grown by the largest whole number that fits, centred, with black bars around it.
/// A window smaller than the reference shrinks the picture just enough to fit, so nothing is cut off.
/// </summary>
public readonly record struct PictureLayout(int X, int Y, int Width, int Height, float Scale)
{
    public bool WholeNumber => Scale >= 1f && Scale == MathF.Floor(Scale);

    public static PictureLayout Fit(int windowWidth, int windowHeight, int referenceWidth, int referenceHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int rw = Math.Max(1, referenceWidth), rh = Math.Max(1, referenceHeight);
        int whole = Math.Min(w / rw, h / rh);
        float scale = whole >= 1 ? whole : MathF.Min((float)w / rw, (float)h / rh);
        int pw = Math.Clamp((int)MathF.Round(rw * scale), 1, w), ph = Math.Clamp((int)MathF.Round(rh * scale), 1, h);
        return new PictureLayout((w - pw) / 2, (h - ph) / 2, pw, ph, scale);
    }
}
