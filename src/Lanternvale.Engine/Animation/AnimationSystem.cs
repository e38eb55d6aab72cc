namespace Lanternvale.Engine.Animation;

/// <summary>Advances every enabled animation state machine once a frame; holds the sprite and animation libraries.</summary>
public sealed class AnimationSystem
{
    readonly List<AnimationStateMachine?> _machines = new();
    int _gaps;
    bool _updating;

    internal AnimationSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Sprites by name, for the frames of clips.</summary>
    public SpriteLibrary Sprites { get; } = new();

    /// <summary>The loaded controllers and override sets.</summary>
    public AnimationLibrary Library { get; } = new();

    public int MachineCount => _machines.Count - _gaps;

    internal void Register(AnimationStateMachine machine)
    {
        if (machine.SystemIndex >= 0) return;
        machine.SystemIndex = _machines.Count;
        _machines.Add(machine);
    }

    internal void Unregister(AnimationStateMachine machine)
    {
        int i = machine.SystemIndex;
        if (i < 0) return;
        machine.SystemIndex = -1;
        _machines[i] = null;
        _gaps++;
        if (!_updating) Compact();
    }

    /// <summary>Called by the runtime after routines, with the scaled frame delta.</summary>
    internal void Update(float scaledDelta)
    {
        _updating = true;
        try
        {
            float unscaled = Runtime.Time.UnscaledDeltaTime;
            int count = _machines.Count;   // machines enabled by a clip event start next frame
            for (int i = 0; i < count; i++)
            {
                var m = _machines[i];
                if (m == null || m.IsDestroyed) continue;
                m.Advance(m.UseUnscaledTime ? unscaled : scaledDelta);
            }
        }
        finally
        {
            _updating = false;
            if (_gaps > 0) Compact();
        }
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _machines.Count; read++)
        {
            var m = _machines[read];
            if (m == null) continue;
            m.SystemIndex = write;
            _machines[write++] = m;
        }
        _machines.RemoveRange(write, _machines.Count - write);
        _gaps = 0;
    }
}
