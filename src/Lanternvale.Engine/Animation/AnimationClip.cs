using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.Animation;

/// <summary>A method called by name on the object's components at a time in a clip.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string function, object? argument, string file = "", string field = "")
    {
        Time = time;
        Function = function;
        Argument = argument;
        File = file;
        Field = field;
    }

    /// <summary>The animation file the event was read from, and its field there (for content errors).</summary>
    public string File { get; }
    public string Field { get; }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string Function { get; }
    /// <summary>A number, string or bool handed to the method, or null.</summary>
    public object? Argument { get; }
}

/// <summary>A float value over the clip's time, set on a component member by name.</summary>
public sealed class AnimationTrack
{
    readonly float[] _times;
    readonly float[] _values;

    internal AnimationTrack(string? component, string property, float[] times, float[] values)
    {
        Component = component;
        Property = property;
        _times = times;
        _values = values;
    }

    /// <summary>The component type name the track is meant for; null for any component that takes the property.</summary>
    public string? Component { get; }
    public string Property { get; }
    public int KeyCount => _times.Length;

    /// <summary>The value at a time: linear between keys, held before the first and after the last.</summary>
    public float Evaluate(float time)
    {
        var t = _times;
        if (time <= t[0]) return _values[0];
        int last = t.Length - 1;
        if (time >= t[last]) return _values[last];
        int i = Array.BinarySearch(t, time);
        if (i >= 0) return _values[i];
        i = ~i;   // first key after the time
        float span = t[i] - t[i - 1];
        float f = span > 0 ? (time - t[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
    }
}

/// <summary>Sprite frames at a frame rate, looping or not, with optional property tracks and events.</summary>
public sealed class AnimationClip
{
    readonly string[] _frames;
    readonly AnimationEvent[] _events;
    readonly AnimationTrack[] _tracks;
    Sprite?[]? _resolved;
    SpriteLibrary? _resolvedFrom;
    int _resolvedVersion = -1;

    internal AnimationClip(string name, float frameRate, string[] frames, bool loop, float length, AnimationEvent[] events, AnimationTrack[] tracks)
    {
        Name = name;
        FrameRate = frameRate;
        _frames = frames;
        Loop = loop;
        Length = length;
        _events = events;
        _tracks = tracks;
    }

    public string Name { get; }
    public float FrameRate { get; }
    public bool Loop { get; }
    /// <summary>Seconds for one pass.</summary>
    public float Length { get; }
    /// <summary>Sprite names, one per frame.</summary>
    public IReadOnlyList<string> Frames => _frames;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    internal AnimationEvent[] EventArray => _events;
    internal AnimationTrack[] TrackArray => _tracks;

    /// <summary>The frame shown at a time within one pass.</summary>
    public int FrameAt(float time)
    {
        if (_frames.Length == 0) return -1;
        int i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        return Math.Clamp(i, 0, _frames.Length - 1);
    }

    /// <summary>The frame's sprite from the library; null when the library lacks it.</summary>
    internal Sprite? SpriteAt(int frame, SpriteLibrary library)
    {
        if ((uint)frame >= (uint)_frames.Length) return null;
        if (_resolved == null || _resolvedFrom != library || _resolvedVersion != library.Version)
        {
            _resolved ??= new Sprite?[_frames.Length];
            for (int i = 0; i < _frames.Length; i++) _resolved[i] = library.Get(_frames[i]);
            _resolvedFrom = library;
            _resolvedVersion = library.Version;
        }
        return _resolved[frame];
    }

    public override string ToString() => Name;
}
