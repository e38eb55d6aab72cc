namespace Lanternvale.Engine.Audio;

/// <summary>Decibel levels as the mixer reads them.</summary>
public static class Decibels
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilenceFloor = -80f;

    /// <summary>The loudest a group can be turned up.</summary>
    public const float MaxBoost = 20f;

    /// <summary>Linear amplitude of a level: 0 dB is 1, -6.02 dB about 0.5, the floor and below 0.</summary>
    public static float ToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceFloor) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxBoost) / 20f);
    }

    /// <summary>Level of a linear amplitude: 20 × log10(gain); minus infinity for 0.</summary>
    public static float FromGain(float gain) => gain <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(gain);
}

/// <summary>
/// A mixer: a tree of groups under "Master", some of whose volumes are exposed as named
/// parameters in decibels. A source routed to a group is scaled by every group on the way up.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";
    public const string MusicName = "Music";
    public const string SfxName = "SFX";

    readonly List<AudioMixerGroup> _groups = new();
    readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterName, null);
        _groups.Add(Master);
    }

    /// <summary>A mixer with "Master" and, under it, "Music" and "SFX".</summary>
    public static AudioMixer CreateStandard(string name = "Mixer")
    {
        var mixer = new AudioMixer(name);
        mixer.AddGroup(MusicName);
        mixer.AddGroup(SfxName);
        return mixer;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Adds a group under a parent of this mixer (under "Master" when none is given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer.", nameof(parent));
        if (FindGroup(name) != null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Makes a group's volume settable by a parameter name.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.Mixer != this) throw new ArgumentException($"Group '{group.Name}' belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed level in decibels; false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (float.IsNaN(decibels) || !_exposed.TryGetValue(parameter, out var group)) return false;
        group.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed level as it was set; false for an unknown name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }
}

/// <summary>A bus of the mixer with its own volume in decibels.</summary>
public sealed class AudioMixerGroup
{
    float _db;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>0 dB is full volume; -80 dB and below (or minus infinity) is silence.</summary>
    public float VolumeDecibels
    {
        get => _db;
        set { if (!float.IsNaN(value)) _db = value; }
    }

    /// <summary>This group's own linear amplitude.</summary>
    public float Gain => Decibels.ToGain(_db);

    /// <summary>Amplitude through this group and all above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var at = this; at != null; at = at.Parent) g *= at.Gain;
            return g;
        }
    }

    /// <summary>"Master/SFX/UI" style path, for logs and tests.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;
}
