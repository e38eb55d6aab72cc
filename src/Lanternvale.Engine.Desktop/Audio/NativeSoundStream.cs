using System.Runtime.InteropServices;

namespace Lanternvale.Engine.Desktop.Audio;

/// <summary>
/// A streaming source straight on the sound library the framework has opened, with a fixed set of
/// buffers that are refilled and queued again as they play out. The framework's own streaming
/// instance makes a small object for every buffer it queues and unqueues, so a game frame that
/// feeds it allocates; this one allocates nothing once open.
/// </summary>
sealed unsafe class NativeSoundStream : IDisposable
{
    const int FormatStereo16 = 0x1103;
    const int SourceState = 0x1010;
    const int Playing = 0x1012;
    const int BuffersQueued = 0x1015;
    const int BuffersProcessed = 0x1016;
    const int NoError = 0;

    readonly delegate* unmanaged[Cdecl]<int, uint*, void> _genBuffers, _deleteBuffers;
    readonly delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> _bufferData;
    readonly delegate* unmanaged[Cdecl]<uint, int, uint*, void> _queueBuffers, _unqueueBuffers;
    readonly delegate* unmanaged[Cdecl]<uint, int, int*, void> _getSourcei;
    readonly delegate* unmanaged[Cdecl]<uint, void> _play, _stop;
    readonly delegate* unmanaged[Cdecl]<int> _getError;
    readonly uint[] _buffers;
    readonly int _sampleRate;
    readonly uint _source;   // lent by the framework's instance, which keeps it
    int _filled;   // buffers queued once at the start
    bool _open;

    NativeSoundStream(IntPtr library, uint source, int bufferCount, int sampleRate)
    {
        _source = source;
        _genBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)NativeLibrary.GetExport(library, "alGenBuffers");
        _deleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)NativeLibrary.GetExport(library, "alDeleteBuffers");
        _bufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)NativeLibrary.GetExport(library, "alBufferData");
        _queueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)NativeLibrary.GetExport(library, "alSourceQueueBuffers");
        _unqueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)NativeLibrary.GetExport(library, "alSourceUnqueueBuffers");
        _getSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)NativeLibrary.GetExport(library, "alGetSourcei");
        _play = (delegate* unmanaged[Cdecl]<uint, void>)NativeLibrary.GetExport(library, "alSourcePlay");
        _stop = (delegate* unmanaged[Cdecl]<uint, void>)NativeLibrary.GetExport(library, "alSourceStop");
        _getError = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(library, "alGetError");
        _buffers = new uint[bufferCount];
        _sampleRate = sampleRate;
    }

    /// <summary>
    /// Streams into a source of the framework's sound context; null when the library or its context
    /// cannot be reached (the caller then streams through the framework).
    /// </summary>
    public static NativeSoundStream? TryOpen(uint source, int bufferCount, int sampleRate)
    {
        // the very copy the framework loaded (a second copy would have no device open)
        var path = LoadedLibraryPath("libopenal");
        if (path == null || !NativeLibrary.TryLoad(path, out var library)) return null;

        if (!NativeLibrary.TryGetExport(library, "alcGetCurrentContext", out var currentContext)
            || ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)() == IntPtr.Zero)
            return null;   // not the library the framework opened its device with
        try
        {
            var stream = new NativeSoundStream(library, source, bufferCount, sampleRate);
            return stream.Open() ? stream : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Where the process has a library mapped, from the map of its memory (where the system keeps one).
    static string? LoadedLibraryPath(string name)
    {
        try
        {
            if (!File.Exists("/proc/self/maps")) return null;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    bool Open()
    {
        _getError();
        fixed (uint* ids = _buffers) _genBuffers(_buffers.Length, ids);
        if (_getError() != NoError) return false;
        _open = true;
        return true;
    }

    /// <summary>How many buffers want filling now: the unplayed ones at the start, then each that has played out.</summary>
    public int Wanted
    {
        get
        {
            if (!_open) return 0;
            if (_filled < _buffers.Length) return _buffers.Length - _filled;
            int processed;
            _getSourcei(_source, BuffersProcessed, &processed);
            return processed;
        }
    }

    /// <summary>Queues 16-bit stereo samples into the next free buffer.</summary>
    public void Queue(byte[] samples)
    {
        if (!_open) return;
        uint id;
        if (_filled < _buffers.Length) id = _buffers[_filled++];
        else _unqueueBuffers(_source, 1, &id);
        fixed (byte* data = samples) _bufferData(id, FormatStereo16, data, samples.Length, _sampleRate);
        _queueBuffers(_source, 1, &id);
        int error = _getError();
        if (error != NoError) throw new InvalidOperationException($"the sound library refused a buffer (error 0x{error:x})");
    }

    /// <summary>Starts the source again when it ran dry (a long frame) or has not started.</summary>
    public void KeepPlaying()
    {
        if (!_open) return;
        int state;
        _getSourcei(_source, SourceState, &state);
        if (state != Playing) _play(_source);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _stop(_source);   // every queued buffer counts as played out once stopped
        int queued;
        _getSourcei(_source, BuffersQueued, &queued);
        uint* held = stackalloc uint[Math.Max(1, Math.Min(queued, _buffers.Length))];
        if (queued > 0) _unqueueBuffers(_source, Math.Min(queued, _buffers.Length), held);
        fixed (uint* ids = _buffers) _deleteBuffers(_buffers.Length, ids);
        _getError();
    }
}
