using Lanternvale.Engine;

namespace Lanternvale.Game.Input;

/// <summary>Runs the menu's own set-up once, after the components it follows have started.</summary>
public sealed class MenuStart : Component
{
    Action? _start;

    public void Bind(Action start) => _start = start;

    protected override void OnStart()
    {
        _start?.Invoke();
        _start = null;
    }
}
