using Lanternvale.Engine.Diagnostics;

namespace Lanternvale.Engine.Desktop.Audio;

/// <summary>
/// The sound device being opened on a worker thread. Opening it takes milliseconds, and failing
/// where there is none takes as long, which the window's own start and the first scene's load
/// can hide. The result is taken on the game's thread before the framework's first audio
/// bookkeeping, and the warning of a game without sound is written there, so the log reads as if
/// the device had been opened in place.
/// </summary>
public sealed class PendingAudioOutput : IDisposable
{
    readonly Log _log;
    readonly Task<(DesktopAudioOutput? Output, string? Failure)> _opening;
    bool _taken;

    PendingAudioOutput(Log log)
    {
        _log = log;
        _opening = Task.Factory.StartNew(() =>
        {
            var output = DesktopAudioOutput.Open(log, pumpFramework: false, out var failure);
            return (output, failure);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts opening the device now.</summary>
    public static PendingAudioOutput Start(Log log) => new(log);

    /// <summary>Whether the output was taken (or given up).</summary>
    public bool Taken => _taken;

    /// <summary>Waits for the device: its output, or null with one warning in the log when there is none.</summary>
    public DesktopAudioOutput? Take()
    {
        if (_taken) throw new InvalidOperationException("The audio output was already taken.");
        _taken = true;
        var (output, failure) = _opening.GetAwaiter().GetResult();
        if (failure != null) _log.Warning(failure);
        return output;
    }

    /// <summary>Closes a device that was opened and never taken, e.g. by a window that failed to start.</summary>
    public void Dispose()
    {
        if (_taken) return;
        _taken = true;
        _opening.GetAwaiter().GetResult().Output?.Dispose();
    }
}
