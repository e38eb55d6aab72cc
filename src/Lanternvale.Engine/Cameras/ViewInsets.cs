namespace Lanternvale.Engine.Cameras;

/// <summary>Distances in view pixels in from the picture's four edges.</summary>
public readonly record struct ViewInsets(float Left, float Bottom, float Right, float Top)
{
    public bool IsNone => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
