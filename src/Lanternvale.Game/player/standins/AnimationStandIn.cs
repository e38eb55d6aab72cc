using Lanternvale.Engine;
using Lanternvale.Engine.Data;

namespace Lanternvale.Game.Player.StandIns;

// Temporary: the engine's animation state machine and override sets are still being written.
// These two keep only what the player's components set on them (named parameters, a direct
// playback request and the installed override set), with no clips, states or transitions.
// Delete this file once the engine's own types land: the player files import both namespaces,
// so the build stops at every use that needs switching over.

/// <summary>A set of clip replacements for the player's controller (stand-in).</summary>
public sealed class AnimationOverrideSet : DataAsset
{
}

/// <summary>Named float, bool and trigger parameters and the installed override set (stand-in).</summary>
public sealed class AnimationStateMachine : Component
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>The override set in use; null plays the controller's own clips.</summary>
    public AnimationOverrideSet? OverrideSet { get; set; }

    /// <summary>The state asked for by <see cref="Play"/>, applied on the next update.</summary>
    public string? RequestedState { get; private set; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void Play(string stateName) => RequestedState = stateName;
}
