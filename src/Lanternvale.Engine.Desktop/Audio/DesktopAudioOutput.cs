using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Lanternvale.Engine.Desktop.Audio;

/// <summary>
/// Plays the audio model through one streaming sound instance: every frame it mirrors the
/// model's voices and mixes them itself into short stereo buffers, keeping a few queued ahead.
/// Mixing here keeps playback in step with the model (volumes, mixer levels, pauses, seeks).
/// The buffers go straight to the sound library's own source where it can be reached, so steady
/// frames allocate nothing; otherwise through the framework's streaming instance.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;
    const int BufferFrames = 1024;   // about 23 ms
    const int QueuedBuffers = 3;

    readonly DynamicSoundEffectInstance _instance;
    readonly NativeSoundStream? _native;
    readonly Log _log;
    readonly AudioStreamMixer _mixer = new(SampleRate, BufferFrames);
    readonly byte[][] _buffers;
    readonly bool _pumpFramework;
    int _nextBuffer;
    bool _failed;
    bool _disposed;

    DesktopAudioOutput(DynamicSoundEffectInstance instance, NativeSoundStream? native, Log log, bool pumpFramework)
    {
        _instance = instance;
        _native = native;
        _log = log;
        _pumpFramework = pumpFramework;
        _buffers = new byte[QueuedBuffers + 2][];
        for (int i = 0; i < _buffers.Length; i++) _buffers[i] = new byte[BufferFrames * 4];
    }

    /// <summary>Whether the buffers go straight to the sound library (else through the framework's instance).</summary>
    public bool Direct => _native != null;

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
        var output = Open(log, pumpFramework, out var failure);
        if (failure != null) log.Warning(failure);
        return output;
    }

    /// <summary>Opens the sound device, or tells in <paramref name="failure"/> why there is none; writes nothing to the log.</summary>
    internal static DesktopAudioOutput? Open(Log log, bool pumpFramework, out string? failure)
    {
        failure = null;
        try
        {
            // opening the framework's instance opens the device (or tells that there is none)
            var instance = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            // its source is then fed directly: the framework never plays this instance, so never touches it
            var native = SourceOf(instance) is uint source ? NativeSoundStream.TryOpen(source, QueuedBuffers, SampleRate) : null;
            return new DesktopAudioOutput(instance, native, log, pumpFramework);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = $"No audio output ({Describe(e)}); the game runs silent.";
            return null;
        }
    }

    // The source the framework reserved for the instance (a field of its own, not public).
    static uint? SourceOf(SoundEffectInstance instance)
    {
        var field = typeof(SoundEffectInstance).GetField("SourceId", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        return field?.GetValue(instance) is int id && id > 0 ? (uint)id : null;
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
            if (_native != null)
            {
                // the instance is never played, so the framework's bookkeeping leaves its source to us
                for (int wanted = _native.Wanted; wanted > 0; wanted--) _native.Queue(NextMix());
                _native.KeepPlaying();
            }
            else
            {
                while (_instance.PendingBufferCount < QueuedBuffers) _instance.SubmitBuffer(NextMix(), 0, BufferFrames * 4);
                if (_instance.State != SoundState.Playing) _instance.Play();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failed = true;
            _log.Warning($"Audio output failed ({Describe(e)}); the game runs silent from here.");
        }
    }

    byte[] NextMix()
    {
        var bytes = _buffers[_nextBuffer];
        _nextBuffer = (_nextBuffer + 1) % _buffers.Length;
        _mixer.MixInto(bytes);
        SubmittedBuffers++;
        return bytes;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _native?.Dispose();
            _instance.Stop();
            _instance.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Warning($"Audio output did not close cleanly ({Describe(e)}).");
        }
    }
}
