using System.Globalization;
using Lanternvale.Engine.Cameras;

namespace Lanternvale.Engine.Diagnostics;

/// <summary>
/// The developers' overlay (F3): frames per second, update and draw time, bytes allocated in the
/// last second on the game's thread, objects, bodies, the scene and the camera zone. While hidden it
/// measures nothing; shown, it makes its lines twice a second.
/// </summary>
public sealed class DebugOverlay
{
    const double LineEvery = 0.5;

    readonly List<string> _lines = new();
    double _windowStart = -1, _linesAt = -1;
    int _frames;
    double _update, _draw;
    long _allocatedAtStart;
    double _fps, _updateMs, _drawMs;
    long _allocatedPerSecond;

    public bool Visible { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        _windowStart = -1;
        _linesAt = -1;
        _lines.Clear();
    }

    /// <summary>One frame's cost in seconds of real time, at <paramref name="now"/> (seconds since the game started).</summary>
    public void Frame(Runtime runtime, double updateSeconds, double drawSeconds, double now)
    {
        if (!Visible) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_windowStart < 0)
        {
            // the frame that opens the window marks its start: a second holds the frames after it
            _windowStart = now;
            _allocatedAtStart = allocated;
            _frames = 0;
            _update = _draw = 0;
        }
        else
        {
            _frames++;
            _update += updateSeconds;
            _draw += drawSeconds;
        }
        double span = now - _windowStart;
        if (span >= 1.0)
        {
            _fps = _frames / span;
            _updateMs = _update / _frames * 1000.0;
            _drawMs = _draw / _frames * 1000.0;
            _allocatedPerSecond = (long)((allocated - _allocatedAtStart) / span);
            _windowStart = now;
            _allocatedAtStart = allocated;
            _frames = 0;
            _update = _draw = 0;
        }
        if (_linesAt >= 0 && now - _linesAt < LineEvery) return;
        _linesAt = now;
        MakeLines(runtime);
    }

    /// <summary>What the overlay shows now (empty while hidden or before its first frame).</summary>
    public IReadOnlyList<string> Lines => _lines;

    void MakeLines(Runtime runtime)
    {
        var c = CultureInfo.InvariantCulture;
        _lines.Clear();
        _lines.Add(string.Format(c, "{0:0} fps   update {1:0.00} ms   draw {2:0.00} ms", _fps, _updateMs, _drawMs));
        _lines.Add(string.Format(c, "allocated {0} in the last second", Bytes(_allocatedPerSecond)));
        _lines.Add(string.Format(c, "objects {0}   bodies {1}", runtime.Objects.Count, runtime.Physics.BodyCount));
        _lines.Add("scene \"" + runtime.Scenes.ActiveScene.Name + "\"   camera zone " + CameraZone(runtime));
        if (runtime.Recorder is { } recorder)
            _lines.Add(string.Format(c, "replay {0} frames, {1}", recorder.Frames, Bytes(recorder.InputBytes)));
    }

    /// <summary>The object whose collider bounds the main camera now, or "none".</summary>
    public static string CameraZone(Runtime runtime)
    {
        var confiner = runtime.MainCamera?.GetComponent<CameraConfiner>() ?? runtime.FindFirst<CameraConfiner>();
        return confiner?.BoundingShape is { } shape && shape.Exists() ? "\"" + shape.Owner.Name + "\"" : "none";
    }

    public static string Bytes(long n) => n switch
    {
        < 1024 => n.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (n / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (n / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };
}

/// <summary>Short messages for the player that fade after a few seconds of real time (a screenshot saved, a bug bundle written).</summary>
public sealed class Toasts
{
    public const double DefaultSeconds = 4.0;
    const int MostShown = 3;

    readonly List<(string Text, double Until)> _shown = new();
    double _now;

    /// <summary>Shows a message from now; a fourth pushes out the oldest.</summary>
    public void Show(string text, double seconds = DefaultSeconds)
    {
        _shown.Add((text, _now + seconds));
        if (_shown.Count > MostShown) _shown.RemoveAt(0);
    }

    /// <summary>Moves real time on (seconds since the start) and lets what has had its time go.</summary>
    public void Advance(double now)
    {
        _now = now;
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (_shown[i].Until <= now) _shown.RemoveAt(i);
    }

    /// <summary>The messages showing, oldest first, with how much of their time is left (0 to 1: for fading out).</summary>
    public int Count => _shown.Count;
    public string TextAt(int i) => _shown[i].Text;
    public float FadeAt(int i) => (float)Math.Clamp((_shown[i].Until - _now) / 0.5, 0, 1);
}
