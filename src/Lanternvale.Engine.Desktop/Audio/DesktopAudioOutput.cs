using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Lanternvale.Engine.Desktop.Audio;

/// <summary>
/// Plays the audio model through one streaming sound instance: every frame it mirrors the
/// model's voices and mixes them itself into short stereo buffers, keeping a few queued ahead.
/// Mixing here keeps playback in step with the model (volumes, mixer levels, pauses, seeks).
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;
    const int BufferFrames = 1024;   // about 23 ms
    const int QueuedBuffers = 3;

    readonly DynamicSoundEffectInstance _instance;
    readonly Log _log;
    readonly AudioStreamMixer _mixer = new(SampleRate, BufferFrames);
    readonly byte[][] _buffers;
    readonly bool _pumpFramework;
    int _nextBuffer;
    bool _failed;
    bool _disposed;

    DesktopAudioOutput(DynamicSoundEffectInstance instance, Log log, bool pumpFramework)
    {
        _instance = instance;
        _log = log;
        _pumpFramework = pumpFramework;
        _buffers = new byte[QueuedBuffers + 2][];
        for (int i = 0; i < _buffers.Length; i++) _buffers[i] = new byte[BufferFrames * 4];
    }

    /// <summary>Buffers of silence-or-sound handed to the device so far.</summary>
    public long SubmittedBuffers { get; private set; }

    /// <summary>
    /// Opens the sound device. Without one the game runs silent: one line in the log, and null.
    /// </summary>
    /// <param name="log">Where the one line goes.</param>
    /// <param name="pumpFramework">
    /// Let the output run the framework's per-frame audio bookkeeping itself; only for tools and
    /// tests without a running game loop (a game's own tick already does it).
    /// </param>
    public static DesktopAudioOutput? TryCreate(Log log, bool pumpFramework = false)
    {
        try
        {
            var instance = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            return new DesktopAudioOutput(instance, log, pumpFramework);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"No audio output ({Describe(e)}); the game runs silent.");
            return null;
        }
    }

    static string Describe(Exception e)
    {
        while (e is TypeInitializationException && e.InnerException != null) e = e.InnerException;
        return e.GetType().Name + ": " + e.Message.Trim();
    }

    public void VoiceStarted(AudioVoice voice) => _mixer.VoiceStarted(voice);
    public void VoiceStopped(AudioVoice voice) => _mixer.VoiceStopped(voice);
    public void VoiceEnded(AudioVoice voice) => _mixer.VoiceEnded(voice);

    public void Update(IReadOnlyList<AudioVoice> voices, float unscaledDelta)
    {
        if (_failed || _disposed) return;
        _mixer.Follow(voices);
        try
        {
            if (_pumpFramework) FrameworkDispatcher.Update();   // counts the buffers the instance has played
            while (_instance.PendingBufferCount < QueuedBuffers)
            {
                var bytes = _buffers[_nextBuffer];
                _nextBuffer = (_nextBuffer + 1) % _buffers.Length;
                _mixer.MixInto(bytes);
                _instance.SubmitBuffer(bytes, 0, bytes.Length);
                SubmittedBuffers++;
            }
            if (_instance.State != SoundState.Playing) _instance.Play();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failed = true;
            _log.Warning($"Audio output failed ({Describe(e)}); the game runs silent from here.");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _instance.Stop();
            _instance.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Warning($"Audio output did not close cleanly ({Describe(e)}).");
        }
    }
}
