namespace Lanternvale.Art;

/// <summary>The sheet of control pictures (content/sprites/buttons.txt) and its frames.</summary>
public static class ButtonPictures
{
    public const string Sheet = "buttons";
    /// <summary>A gamepad: the notices of a pad unplugged and plugged in again.</summary>
    public const string PadFrame = "pad";
}
