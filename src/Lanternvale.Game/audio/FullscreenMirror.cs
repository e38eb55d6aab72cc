using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Audio;

/// <summary>Keeps the fullscreen toggle showing the window's mode, however it was changed (F11 too).</summary>
public sealed class FullscreenMirror : Component
{
    public UiToggle? toggle;

    protected override void OnFrame()
    {
        if (toggle != null && toggle.IsOn != Runtime.Display.Fullscreen) toggle.SetIsOnWithoutNotify(Runtime.Display.Fullscreen);
    }
}
