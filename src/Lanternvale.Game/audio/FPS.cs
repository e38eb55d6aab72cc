using Lanternvale.Engine;

namespace Lanternvale.Game.Audio;

/// <summary>Asks for 60 frames a second and writes the screen's resolution to the log, once at start.</summary>
public sealed class FPS : Component
{
    public const int TargetFrameRate = 60;

    protected override void OnStart()
    {
        Runtime.Display.TargetFrameRate = TargetFrameRate;
        Log.Info(Runtime.Display.CurrentResolution);
    }
}
