namespace Lanternvale.Engine.Audio;

/// <summary>Audio model: clips, sources and the mixer. (Placeholder until audio lands.)</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Called by the runtime once a frame with unscaled seconds.</summary>
    internal void Update(float unscaledDelta) { }

    /// <summary>Called at a normal quit after the preference flush.</summary>
    internal void Shutdown() { }
}
