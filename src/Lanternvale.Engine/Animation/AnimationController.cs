using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Animation;

public enum AnimationParameterType { Float, Bool, Trigger }

public sealed class AnimationParameter
{
    internal AnimationParameter(string name, AnimationParameterType type, float defaultFloat, bool defaultBool, int index)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultBool = defaultBool;
        Index = index;
    }

    public string Name { get; }
    public AnimationParameterType Type { get; }
    public float DefaultFloat { get; }
    public bool DefaultBool { get; }
    public int Index { get; }
}

public enum ConditionMode { Greater, Less, Equals, NotEqual, IfTrue, IfFalse, Trigger }

/// <summary>One test on a parameter; all of a transition's conditions must hold.</summary>
public sealed class TransitionCondition
{
    internal TransitionCondition(AnimationParameter parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public AnimationParameter Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
}

public sealed class AnimationTransition
{
    internal AnimationTransition(AnimationState? from, AnimationState to, TransitionCondition[] conditions, float? exitTime, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        ConditionArray = conditions;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimationState? From { get; }
    public AnimationState To { get; }
    public IReadOnlyList<TransitionCondition> Conditions => ConditionArray;
    internal readonly TransitionCondition[] ConditionArray;
    /// <summary>Normalized time of the state from which the transition may fire; null for none.</summary>
    public float? ExitTime { get; }
    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>A state: one clip, or several chosen between by a float parameter.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>The clips of the state, as authored (before any override set).</summary>
    public IReadOnlyList<AnimationClip> Clips => BaseClips;
    internal AnimationClip[] BaseClips = Array.Empty<AnimationClip>();
    /// <summary>Per clip: the value of <see cref="BlendParameter"/> at which that clip is shown.</summary>
    internal float[] Thresholds = Array.Empty<float>();
    public AnimationParameter? BlendParameter { get; internal set; }
    public float Speed { get; internal set; } = 1f;
    public IReadOnlyList<AnimationTransition> Transitions => TransitionArray;
    internal AnimationTransition[] TransitionArray = Array.Empty<AnimationTransition>();

    public override string ToString() => Name;
}

public sealed class AnimationLayer
{
    internal AnimationLayer(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimationState> States => StateArray;
    internal AnimationState[] StateArray = Array.Empty<AnimationState>();
    public AnimationState DefaultState { get; internal set; } = null!;
    /// <summary>Transitions that may fire from whichever state the layer is in (checked first).</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => AnyStateArray;
    internal AnimationTransition[] AnyStateArray = Array.Empty<AnimationTransition>();

    public AnimationState? FindState(string name)
    {
        foreach (var s in StateArray)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}

/// <summary>
/// An animation controller: parameters, layers of states with their clips and transitions, and
/// a default state per layer. Loaded from JSON (see <see cref="AnimationContent"/>).
/// </summary>
public sealed class AnimationController : DataAsset
{
    internal readonly Dictionary<string, AnimationParameter> ParameterIndex = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AnimationClip> ClipIndex = new(StringComparer.Ordinal);

    public IReadOnlyList<AnimationParameter> Parameters => ParameterArray;
    internal AnimationParameter[] ParameterArray = Array.Empty<AnimationParameter>();
    public IReadOnlyList<AnimationLayer> Layers => LayerArray;
    internal AnimationLayer[] LayerArray = Array.Empty<AnimationLayer>();
    public IEnumerable<AnimationClip> Clips => ClipIndex.Values;

    AnimationClip[][][]? _baseTable;

    public AnimationParameter? FindParameter(string name) => ParameterIndex.TryGetValue(name, out var p) ? p : null;

    /// <summary>Every state's own clips: [layer][state][clip].</summary>
    internal AnimationClip[][][] BaseClipTable
    {
        get
        {
            if (_baseTable != null) return _baseTable;
            var table = new AnimationClip[LayerArray.Length][][];
            for (int l = 0; l < LayerArray.Length; l++)
            {
                var states = LayerArray[l].StateArray;
                table[l] = new AnimationClip[states.Length][];
                for (int s = 0; s < states.Length; s++) table[l][s] = states[s].BaseClips;
            }
            return _baseTable = table;
        }
    }
    public AnimationClip? FindClip(string name) => ClipIndex.TryGetValue(name, out var c) ? c : null;

    /// <summary>Reads a controller from its JSON text; a malformed file throws a <see cref="ContentException"/>.</summary>
    public static AnimationController Parse(string assetName, string json, string file) =>
        AnimationContent.ParseController(assetName, json, file);
}

/// <summary>
/// Swaps clips of a base controller by clip name, keeping its states and parameters.
/// </summary>
public sealed class AnimationOverrideSet : DataAsset
{
    internal readonly Dictionary<AnimationClip, AnimationClip> Replacements = new();
    AnimationClip[][][]? _resolved;

    internal AnimationOverrideSet(AnimationController baseController) => BaseController = baseController;

    public AnimationController BaseController { get; }

    /// <summary>Original clip name → replacement clip.</summary>
    public IEnumerable<KeyValuePair<string, AnimationClip>> Pairs
    {
        get
        {
            foreach (var pair in Replacements) yield return new(pair.Key.Name, pair.Value);
        }
    }

    /// <summary>The clip shown in place of the named base clip, or null when the set keeps it.</summary>
    public AnimationClip? ReplacementFor(string clipName)
    {
        var original = BaseController.FindClip(clipName);
        return original != null && Replacements.TryGetValue(original, out var c) ? c : null;
    }

    /// <summary>Every state's clips with the replacements in place: [layer][state][clip].</summary>
    internal AnimationClip[][][] Resolved
    {
        get
        {
            if (_resolved != null) return _resolved;
            var layers = BaseController.LayerArray;
            var table = new AnimationClip[layers.Length][][];
            for (int l = 0; l < layers.Length; l++)
            {
                var states = layers[l].StateArray;
                table[l] = new AnimationClip[states.Length][];
                for (int s = 0; s < states.Length; s++)
                {
                    var clips = (AnimationClip[])states[s].BaseClips.Clone();
                    for (int c = 0; c < clips.Length; c++)
                        if (Replacements.TryGetValue(clips[c], out var replacement)) clips[c] = replacement;
                    table[l][s] = clips;
                }
            }
            return _resolved = table;
        }
    }

    public static AnimationOverrideSet Parse(string assetName, string json, string file, Func<string, AnimationController?> findController) =>
        AnimationContent.ParseOverrideSet(assetName, json, file, findController);
}
