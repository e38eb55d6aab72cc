/*
 * Plays the states of a controller, layer by layer. Each Advance takes a layer through a requested
 * Play or at most one transition, moves its normalized time and fires the clip events passed on
 * the way; once all layers have moved, one frame goes to the renderer and the property tracks are
 * written. Layers, states and parameters are addressed by index into arrays that Install builds
 * together, so those arrays must be replaced together. Event handlers run in the middle of an
 * update and may change the controller, the override set or the enabled state, so a generation
 * counter tells the running update to stop.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.Animation;

/// <summary>
/// Plays an animation controller on its object: parameters in, transitions between states,
/// the current frame on the object's sprite renderer, property tracks and clip events out.
/// It advances once a frame, after routines and delayed calls.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    /// <summary>
    /// Playback position of one layer. State indexes both the controller layer's StateArray and the
    /// second level of _clips.
    /// </summary>
    sealed class LayerState
    {
        public int State;
        public double Normalized;    // whole passes plus the fraction of the current one
        public double Previous;      // where the last advance started
        public bool Fresh;           // just entered: events at the very start still to fire
        /// <summary>
        /// Kept as a name, not an index, so that Install can look the request up again in another
        /// controller.
        /// </summary>
        public string? PendingPlay;
        public float PendingTime;
        /// <summary>
        /// The clip Bindings were made for; ApplyTracks binds again when the shown clip differs,
        /// and setting this to null forces it.
        /// </summary>
        public AnimationClip? BoundClip;
        public readonly List<TrackBinding> Bindings = new();
    }

    /// <summary>
    /// One track joined to one component that takes its value. Either Properties or Setter is
    /// filled, and ApplyTracks relies on Setter being there when Properties is null.
    /// </summary>
    struct TrackBinding
    {
        public AnimationTrack Track;
        public Component Target;
        public IAnimatedProperties? Properties;
        public Action<Component, float>? Setter;
    }

    /// <summary>
    /// Shared by all machines, so reflection runs once per component type and member name. A null
    /// result is cached too, which keeps a type without a fitting member from being searched again.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> MemberSetters = new();
    static readonly AnimationClip[] NoClips = Array.Empty<AnimationClip>();

    AnimationController? _controller;
    AnimationOverrideSet? _overrideSet;
    /// <summary>
    /// [layer][state][clip], null without a controller. It is the very table cached in the
    /// controller or the override set, shared with other machines that play the same asset, so it
    /// must not be written to here.
    /// </summary>
    AnimationClip[][][]? _clips;
    float[] _floats = Array.Empty<float>();
    /// <summary>
    /// Holds triggers as well as bools. This array and _floats both have a slot for each parameter
    /// whatever its type, so a parameter's Index is valid in either.
    /// </summary>
    bool[] _bools = Array.Empty<bool>();
    LayerState[] _layers = Array.Empty<LayerState>();
    /// <summary>
    /// Raised whenever _layers or _clips is replaced; Advance and FireEvents compare it with the
    /// value they started with.
    /// </summary>
    int _generation;
    float _speed = 1f;
    SpriteRenderer? _renderer;
    /// <summary>
    /// Names already warned about, so that a mistake repeated each frame is logged once per
    /// machine. Each set is created at its first miss.
    /// </summary>
    HashSet<string>? _unknownParameters, _unknownStates, _missingReceivers, _missingSprites, _missingTargets;
    internal int SystemIndex = -1;

    /// <summary>
    /// The controller played. Installing another keeps the values of parameters with the same
    /// name and type, and starts every layer in its default state.
    /// </summary>
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the controller already playing does nothing, so the layers are not thrown
            // back to their default states.
            if (_controller == value) return;
            Install(value);
        }
    }

    /// <summary>
    /// Clips swapped by name. A set over the current controller keeps the state and its time; a
    /// set over another controller installs that controller first.
    /// </summary>
    public AnimationOverrideSet? OverrideSet
    {
        get => _overrideSet;
        set
        {
            if (_overrideSet == value) return;
            // Install has to run before the new set is stored: it rebuilds the layers for the
            // other controller and drops the set stored so far, whose base no longer matches.
            if (value != null && value.BaseController != _controller) Install(value.BaseController);
            _overrideSet = value;
            // Both tables have the same layer and state order, so the state indices in _layers
            // stay valid across the swap. A null set falls back to the authored clips.
            _clips = value?.Resolved ?? _controller?.BaseClipTable;
            _generation++;
            foreach (var layer in _layers) layer.BoundClip = null;
        }
    }

    /// <summary>Multiplies every state's playback speed (0 holds the picture).</summary>
    public float Speed
    {
        get => _speed;
        // NaN, infinity and negative values all become 0, so this factor can hold time but not
        // turn it back.
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Advance on real time, also while the game time scale is 0 (menus, screen covers).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Where frames are shown; the sprite renderer on the same object unless set.</summary>
    public SpriteRenderer? Renderer
    {
        get
        {
            // A destroyed renderer is forgotten, and the next line searches the object again. A
            // search that finds nothing is repeated at the next read, so a renderer added later is
            // picked up.
            if (_renderer != null && _renderer.IsDestroyed) _renderer = null;
            return _renderer ??= Owner?.GetComponent<SpriteRenderer>();
        }
        set => _renderer = value;
    }

    public int LayerCount => _layers.Length;

    /// <summary>
    /// Stops with a content error naming the file and field of the first clip event, in the controller,
    /// the current override set or <paramref name="overrideSets"/>, that no component of this object can
    /// receive. Templates call it once the object is complete: otherwise a misspelt event only shows when
    /// it fires.
    /// </summary>
    public void CheckEventReceivers(IEnumerable<AnimationOverrideSet?>? overrideSets = null)
    {
        if (_controller == null || Owner == null) return;
        // The controller's own clips are checked even where the current set replaces them.
        foreach (var clip in _controller.Clips) CheckClip(clip, _controller.Name);
        if (_overrideSet != null) CheckSet(_overrideSet);
        if (overrideSets != null)
            foreach (var set in overrideSets)
                if (set != null) CheckSet(set);
    }

    void CheckSet(AnimationOverrideSet set)
    {
        foreach (var pair in set.Pairs) CheckClip(pair.Value, set.Name);
    }

    void CheckClip(AnimationClip clip, string asset)
    {
        foreach (var e in clip.Events)
        {
            if (ClipEventCalls.HasReceiver(Owner, e.Function)) continue;
            // An event without a file of its own is reported under the asset's name, e.g.
            // "hero.json" for an asset named "hero".
            throw new Data.ContentException(e.File.Length > 0 ? e.File : asset + ".json", e.Field,
                $"no component of '{Owner.Name}' has a method \"{e.Function}\" (clip \"{clip.Name}\").");
        }
    }

    // ---- parameters --------------------------------------------------------------------------

    public void SetFloat(string name, float value)
    {
        // An unknown name or one of another type makes Find return null, after a warning, and the
        // call then changes nothing.
        var p = Find(name, AnimationParameterType.Float);
        if (p != null) _floats[p.Index] = value;
    }

    public void SetBool(string name, bool value)
    {
        var p = Find(name, AnimationParameterType.Bool);
        if (p != null) _bools[p.Index] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var p = Find(name, AnimationParameterType.Trigger);
        if (p != null) _bools[p.Index] = true;
    }

    public void ResetTrigger(string name)
    {
        var p = Find(name, AnimationParameterType.Trigger);
        if (p != null) _bools[p.Index] = false;
    }

    public float GetFloat(string name)
    {
        // The getters share Find with the setters, so reading an unknown parameter warns as well
        // and yields 0 or false.
        var p = Find(name, AnimationParameterType.Float);
        return p != null ? _floats[p.Index] : 0f;
    }

    public bool GetBool(string name)
    {
        var p = Find(name, AnimationParameterType.Bool);
        return p != null && _bools[p.Index];
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        var p = Find(name, AnimationParameterType.Trigger);
        return p != null && _bools[p.Index];
    }

    /// <summary>
    /// Gives a parameter only if both name and type match. On a type mismatch, found stays filled,
    /// and the message uses that to tell "wrong type" from "no such parameter".
    /// </summary>
    AnimationParameter? Find(string name, AnimationParameterType type)
    {
        AnimationParameter? found = null;
        if (_controller != null && name != null && _controller.ParameterIndex.TryGetValue(name, out found) && found.Type == type) return found;
        _unknownParameters ??= new HashSet<string>(StringComparer.Ordinal);
        name ??= "";
        // The key is the name alone: after one warning about "speed", a later misuse of "speed"
        // with another type or controller stays silent.
        if (_unknownParameters.Add(name))
        {
            var what = _controller == null ? "has no controller"
                : found != null ? $"has \"{name}\" as a {found.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()} parameter"
                : $"has no {type.ToString().ToLowerInvariant()} parameter \"{name}\"";
            Log.Warning($"Animation on '{Owner.Name}' ({_controller?.Name ?? "none"}) {what}.");
        }
        return null;
    }

    // ---- states ------------------------------------------------------------------------------

    /// <summary>
    /// Plays the named state from the given normalized time; the switch happens on the machine's
    /// next update. Layer -1 takes the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (_controller == null || string.IsNullOrEmpty(stateName))
        {
            ReportState(stateName ?? "");
            return;
        }
        if (layer < 0)
        {
            // The loop ends as soon as layer is no longer negative, so the lowest layer having the
            // state wins.
            for (int i = 0; i < _layers.Length && layer < 0; i++)
                if (_controller.LayerArray[i].FindState(stateName) != null) layer = i;
        }
        // The unsigned cast covers both ends in one comparison: a layer still at -1 after the
        // search becomes 4294967295 and fails the test.
        if ((uint)layer >= (uint)_layers.Length || _controller.LayerArray[layer].FindState(stateName) == null)
        {
            ReportState(stateName);
            return;
        }
        // Only the latest request per layer is kept; a second Play before the next update replaces
        // the first.
        _layers[layer].PendingPlay = stateName;
        // Values above 1 are kept: 2.5 starts a looping clip halfway through its third pass.
        // Negative, NaN and infinite times start at 0.
        _layers[layer].PendingTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
    }

    /// <summary>
    /// Every layer back at the start of its default state, as on a machine just made (parameters keep
    /// their values): for an object handed out again by the template pool.
    /// </summary>
    public void Rewind()
    {
        if (_controller == null) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            // A request left over from before would otherwise replace the default state at the
            // next update. Unlike Play, the switch itself is made at once, though the picture
            // follows at the next Advance.
            _layers[i].PendingPlay = null;
            Enter(i, _controller.LayerArray[i].DefaultState.Index, 0);
        }
    }

    /// <summary>The clips of the layer's current state (with the override set applied), as of now.</summary>
    public IReadOnlyList<AnimationClip> GetCurrentClips(int layer = 0)
    {
        if (_clips == null || (uint)layer >= (uint)_layers.Length) return NoClips;
        // This is the array inside the shared clip table, not a copy.
        return _clips[layer][_layers[layer].State];
    }

    /// <summary>The clip whose frames are shown on the layer now, or null.</summary>
    public AnimationClip? GetCurrentClip(int layer = 0) =>
        (uint)layer < (uint)_layers.Length ? Dominant(layer) : null;

    public string GetCurrentStateName(int layer = 0) =>
        _controller != null && (uint)layer < (uint)_layers.Length ? _controller.LayerArray[layer].StateArray[_layers[layer].State].Name : "";

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Whole passes plus the fraction of the current one (a finished one-shot clip stays at 1).</summary>
    public float GetNormalizedTime(int layer = 0) => (uint)layer < (uint)_layers.Length ? (float)_layers[layer].Normalized : 0f;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable() => Runtime.Animation.Register(this);
    protected override void OnDisable() => Runtime.Animation.Unregister(this);

    /// <summary>
    /// Rebuilds everything indexed by the controller: parameter values, layers and clip table. The
    /// old arrays are held in locals first because values and pending requests are carried over
    /// from them.
    /// </summary>
    void Install(AnimationController? controller)
    {
        var old = _controller;
        var oldFloats = _floats;
        var oldBools = _bools;
        var oldLayers = _layers;
        _controller = controller;
        // Keeps the rule that a stored set belongs to the current controller; otherwise its table
        // would be indexed with states of another one.
        if (_overrideSet != null && _overrideSet.BaseController != controller) _overrideSet = null;
        _generation++;
        if (controller == null)
        {
            _floats = Array.Empty<float>();
            _bools = Array.Empty<bool>();
            _layers = Array.Empty<LayerState>();
            _clips = null;
            return;
        }
        var parameters = controller.ParameterArray;
        _floats = new float[parameters.Length];
        _bools = new bool[parameters.Length];
        foreach (var p in parameters)
        {
            _floats[p.Index] = p.DefaultFloat;
            _bools[p.Index] = p.DefaultBool;
            var before = old?.FindParameter(p.Name);
            // Matching is by name and type, and the value moves from the old index to the new one.
            // A trigger still set therefore stays set under the new controller.
            if (before == null || before.Type != p.Type) continue;
            _floats[p.Index] = oldFloats[before.Index];
            _bools[p.Index] = oldBools[before.Index];
        }
        _layers = new LayerState[controller.LayerArray.Length];
        for (int i = 0; i < _layers.Length; i++)
        {
            // Time starts at 0 with Fresh set, so events at time 0 fire at the next advance.
            _layers[i] = new LayerState { State = controller.LayerArray[i].DefaultState.Index, Fresh = true };
            // A Play not yet carried out survives the change if the layer with the same index has
            // a state of that name, so calling Play just before swapping controllers is not lost.
            if (i < oldLayers.Length && oldLayers[i].PendingPlay != null && controller.LayerArray[i].FindState(oldLayers[i].PendingPlay!) != null)
            {
                _layers[i].PendingPlay = oldLayers[i].PendingPlay;
                _layers[i].PendingTime = oldLayers[i].PendingTime;
            }
        }
        _clips = _overrideSet?.Resolved ?? controller.BaseClipTable;
    }

    // ---- the update --------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (_controller == null) return;
        // Written as a negated comparison so that NaN is caught too. A bad step counts as 0:
        // transitions, frame and tracks are still handled.
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        int generation = _generation;
        for (int li = 0; li < _layers.Length; li++)
        {
            // A state entered by Play is not tested for transitions in the same update, so it gets
            // one advance before anything can leave it. The time step then applies to the state
            // just entered.
            if (!ApplyPendingPlay(li)) EvaluateTransitions(li);
            AdvanceTime(li, dt, generation);
            // A handler fired by AdvanceTime may have replaced _layers and _clips or switched the
            // machine off. The remaining layers and the output are then left to a later update.
            if (generation != _generation || !LiveEnabled) return;
        }
        ShowFrame();
        ApplyTracks();
    }

    bool ApplyPendingPlay(int li)
    {
        var layer = _layers[li];
        var name = layer.PendingPlay;
        if (name == null) return false;
        // Cleared before the lookup, so a request is tried once; if the state is not found, the
        // caller goes on to the transitions as usual.
        layer.PendingPlay = null;
        var state = _controller!.LayerArray[li].FindState(name);
        if (state == null) return false;
        Enter(li, state.Index, layer.PendingTime);
        return true;
    }

    /// <summary>
    /// Moves the layer at once, with no blending from the old state. Previous is reset as well,
    /// because ExitReached would otherwise compare the new state's time with the old one's.
    /// </summary>
    void Enter(int li, int state, double normalizedTime)
    {
        var layer = _layers[li];
        layer.State = state;
        layer.Normalized = normalizedTime;
        layer.Previous = normalizedTime;
        layer.Fresh = true;
    }

    void EvaluateTransitions(int li)
    {
        var layer = _layers[li];
        var definition = _controller!.LayerArray[li];
        var current = definition.StateArray[layer.State];
        // A transition from any state takes precedence; the state's own are looked at only when
        // none of those fired.
        if (TryTransitions(li, definition.AnyStateArray, current)) return;
        TryTransitions(li, current.TransitionArray, current);
    }

    /// <summary>
    /// Array order is priority: the first transition that qualifies is taken and the rest are not
    /// looked at.
    /// </summary>
    bool TryTransitions(int li, AnimationTransition[] transitions, AnimationState current)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            // Without this, an any-state transition whose bool stays true would restart its target
            // at every update. A state's own transition back to itself is not held back here.
            if (t.From == null && t.To == current && !t.CanTransitionToSelf) continue;
            if (t.ExitTime is float exit && !ExitReached(li, exit)) continue;
            var conditions = t.ConditionArray;
            // An empty condition list counts as holding, so such a transition depends on its exit
            // time alone, or fires at once if it has none.
            bool holds = true;
            for (int c = 0; c < conditions.Length && holds; c++) holds = Holds(conditions[c]);
            if (!holds) continue;
            // Triggers are cleared only after all conditions hold, so a failed attempt leaves them
            // set. Parameters are shared by the layers: a trigger used up here is gone for the
            // layers evaluated after this one.
            for (int c = 0; c < conditions.Length; c++)
                if (conditions[c].Mode == ConditionMode.Trigger) _bools[conditions[c].Parameter.Index] = false;
            Enter(li, t.To.Index, 0);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Equality allows a difference of 0.000001, to absorb rounding in computed floats. A NaN
    /// parameter fails all four float tests, NotEqual included. Trigger takes the last arm and
    /// reads the same array as a bool.
    /// </summary>
    bool Holds(TransitionCondition c)
    {
        int i = c.Parameter.Index;
        return c.Mode switch
        {
            ConditionMode.Greater => _floats[i] > c.Threshold,
            ConditionMode.Less => _floats[i] < c.Threshold,
            ConditionMode.Equals => MathF.Abs(_floats[i] - c.Threshold) <= 1e-6f,
            ConditionMode.NotEqual => MathF.Abs(_floats[i] - c.Threshold) > 1e-6f,
            ConditionMode.IfTrue => _bools[i],
            ConditionMode.IfFalse => !_bools[i],
            _ => _bools[i],
        };
    }

    /// <summary>
    /// Tested before time advances, so Normalized and Previous are the end and start of the layer's
    /// last step, or both the entry time right after entering.
    /// </summary>
    bool ExitReached(int li, float exitTime)
    {
        var layer = _layers[li];
        double n = layer.Normalized;
        bool loop = Dominant(li)?.Loop ?? false;
        // One-shot clips and exit times of 1 or more count total time: 2 on a looping clip means
        // after two passes. The small tolerance forgives rounding in the summed time.
        if (!loop || exitTime >= 1f) return n >= exitTime - 1e-6;
        // Below 1, a looping clip offers its exit point in each pass. Say exit is 0.75: a time of
        // 2.8 qualifies here. A step from 0.7 to 1.1 has fraction 0.1 and fails, but the last exit
        // point at or before 1.1 is 0.75, which lies after 0.7, so the final test accepts it. A
        // step from 0.8 to 1.1 did not cross it and is refused.
        if (n - Math.Floor(n) >= exitTime) return true;
        // a long frame may have carried the time past the exit point into the next pass
        return n >= exitTime && Math.Floor(n - exitTime) + exitTime > layer.Previous;
    }

    /// <summary>The clip shown: the only one, or the one whose threshold is nearest the blend parameter.</summary>
    AnimationClip? Dominant(int li)
    {
        if (_clips == null) return null;
        var clips = _clips[li][_layers[li].State];
        // Null means a state without clips; callers treat it as not looping and showing nothing.
        if (clips.Length <= 1) return clips.Length == 1 ? clips[0] : null;
        var state = _controller!.LayerArray[li].StateArray[_layers[li].State];
        if (state.BlendParameter == null) return clips[0];
        // The choice is made anew at each call from the current value, so the clip can change
        // inside a state. Normalized time is kept, so the new clip goes on at the same fraction of
        // its length.
        float value = _floats[state.BlendParameter.Index];
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < clips.Length; i++)
        {
            float d = MathF.Abs(state.Thresholds[i] - value);
            // The strict comparison gives a tie to the earlier clip: thresholds 0 and 1 with value
            // 0.5 select index 0. A NaN value is nearer to nothing and also leaves index 0.
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return clips[best];
    }

    void AdvanceTime(int li, float dt, int generation)
    {
        var layer = _layers[li];
        var clip = Dominant(li);
        var state = _controller!.LayerArray[li].StateArray[layer.State];
        double length = clip?.Length ?? 1.0;   // an empty state still runs a one-second clock
        bool loop = clip?.Loop ?? false;
        double n0 = layer.Normalized;
        // Seconds become passes by dividing by the clip length: 0.1 s at state speed 2 on a 0.5 s
        // clip adds 0.4.
        double n1 = n0 + dt * _speed * state.Speed / length;
        // A one-shot clip stops at 1, so 0.9 moving to 1.3 ends at 1. A time already beyond 1,
        // from Play or after a looping clip was blended out, is held where it is, not pulled back.
        if (!loop) n1 = Math.Min(n1, Math.Max(n0, 1.0));
        bool fresh = layer.Fresh;
        // The layer is fully updated before events fire, so a handler reads the new time, and a
        // Rewind it calls is not overwritten afterwards.
        layer.Previous = n0;
        layer.Normalized = n1;
        layer.Fresh = false;
        if (clip != null && clip.EventArray.Length > 0) FireEvents(clip, n0, n1, fresh, loop, generation);
    }

    // Every event whose moment lies in (n0, n1] fires once, in time order; [n0, n1] right after entering.
    void FireEvents(AnimationClip clip, double n0, double n1, bool fresh, bool loop, int generation)
    {
        var events = clip.EventArray;
        double length = clip.Length;
        // A looping clip is walked pass by pass, numbered by the whole part of the time; a
        // one-shot clip has only pass 0.
        long first = loop ? (long)Math.Floor(n0) : 0;
        long last = loop ? (long)Math.Floor(n1) : 0;
        // From 0 to 100, first becomes 36, so passes 36 to 100 are replayed.
        if (last - first > 64) first = last - 64;   // a huge jump replays the last passes only
        for (long pass = first; pass <= last; pass++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                // Puts the event on the same scale as n0 and n1: at 0.25 s in a 0.5 s clip, its
                // moment in pass 2 is 2.5.
                double at = pass + events[i].Time / length;
                // Relies on the events being sorted by time; an unsorted array would lose those
                // behind the first late one.
                if (at > n1) break;
                // An event exactly at n0 already fired as the end of the previous step, hence the
                // exclusive start. Right after entering there was no such step, so the start is
                // included.
                if (fresh ? at < n0 : at <= n0) continue;
                Fire(events[i]);
                // Once a handler has changed the setup or destroyed the object, the remaining
                // events of this step are dropped.
                if (generation != _generation || !LiveEnabled || Owner.IsDestroyed) return;
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        if (ClipEventCalls.CallOnComponents(Owner, e.Function, e.Argument)) return;
        _missingReceivers ??= new HashSet<string>(StringComparer.Ordinal);
        if (_missingReceivers.Add(e.Function))
            Log.Warning($"Animation event \"{e.Function}\" on '{Owner.Name}': no component there has a method of that name.");
    }

    // ---- output ------------------------------------------------------------------------------

    void ShowFrame()
    {
        // the last layer with frames wins
        for (int li = _layers.Length - 1; li >= 0; li--)
        {
            var clip = Dominant(li);
            // A layer that has only tracks or events does not hide the picture of a layer below
            // it.
            if (clip == null || clip.Frames.Count == 0) continue;
            var renderer = Renderer;
            if (renderer == null) return;
            int frame = clip.FrameAt(ClipTime(li, clip));
            var sprite = clip.SpriteAt(frame, Runtime.Animation.Sprites);
            // A missing sprite leaves the previous picture in place; lower layers are not tried
            // instead.
            if (sprite == null)
            {
                var name = clip.Frames[frame];
                _missingSprites ??= new HashSet<string>(StringComparer.Ordinal);
                if (_missingSprites.Add(name)) Log.Warning($"Animation clip \"{clip.Name}\" on '{Owner.Name}': no sprite named \"{name}\".");
                return;
            }
            if (renderer.Sprite != sprite) renderer.Sprite = sprite;
            return;
        }
    }

    float ClipTime(int li, AnimationClip clip)
    {
        double n = _layers[li].Normalized;
        // For a looping clip of 0.8 s, a normalized time of 2.25 gives 0.2 s. A one-shot clip
        // stays at its end for any time above 1.
        double f = clip.Loop ? n - Math.Floor(n) : Math.Min(n, 1.0);
        return (float)(f * clip.Length);
    }

    void ApplyTracks()
    {
        // In contrast to frames, tracks of all layers are written, in ascending order, so the
        // higher layer wins when two drive the same property.
        for (int li = 0; li < _layers.Length; li++)
        {
            var clip = Dominant(li);
            if (clip == null || clip.TrackArray.Length == 0) continue;
            var layer = _layers[li];
            if (layer.BoundClip != clip) Bind(layer, clip);
            float time = ClipTime(li, clip);
            var bindings = layer.Bindings;
            for (int i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                // Bindings outlive the frame they were made in, so a target may have been
                // destroyed since.
                if (b.Target.IsDestroyed) continue;
                float value = b.Track.Evaluate(time);
                if (b.Properties != null) b.Properties.SetFloat(b.Track.Property, value);
                else b.Setter!(b.Target, value);
            }
        }
    }

    /// <summary>
    /// Finds the takers of each track among the object's components. One track may drive several of
    /// them.
    /// </summary>
    void Bind(LayerState layer, AnimationClip clip)
    {
        // Recorded even if no target turns up, so a track without a taker does not cause a new
        // search each frame.
        layer.BoundClip = clip;
        layer.Bindings.Clear();
        var components = Owner.Components;
        foreach (var track in clip.TrackArray)
        {
            bool bound = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // A track without a component name is offered to all components. A given name must
                // equal the exact runtime type name; a base class name does not match.
                if (c.IsDestroyed || (track.Component != null && c.GetType().Name != track.Component)) continue;
                // A component that handles its own properties is preferred over reflection and
                // counts as a taker without being asked whether it knows the name.
                if (c is IAnimatedProperties properties)
                {
                    layer.Bindings.Add(new TrackBinding { Track = track, Target = c, Properties = properties });
                    bound = true;
                    continue;
                }
                var setter = MemberSetters.GetOrAdd((c.GetType(), track.Property), static key => MakeSetter(key.Item1, key.Item2));
                if (setter == null) continue;
                layer.Bindings.Add(new TrackBinding { Track = track, Target = c, Setter = setter });
                bound = true;
            }
            if (bound) continue;
            _missingTargets ??= new HashSet<string>(StringComparer.Ordinal);
            if (_missingTargets.Add(track.Property))
                Log.Warning($"Animation clip \"{clip.Name}\" on '{Owner.Name}': no component takes the property \"{track.Property}\".");
        }
    }

    // A public float, bool or int field or property of the component, set from the track's value.
    static Action<Component, float>? MakeSetter(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        Type memberType;
        var field = type.GetField(name, flags);
        var property = field == null ? type.GetProperty(name, flags) : null;
        // Readonly fields, indexers and properties without a public setter are refused. A field
        // hides a property of the same name, since the property is looked up only when no field
        // exists.
        if (field != null && !field.IsInitOnly) memberType = field.FieldType;
        else if (property != null && property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0) memberType = property.PropertyType;
        else return null;
        if (memberType != typeof(float) && memberType != typeof(bool) && memberType != typeof(int)) return null;

        // A property's setter becomes a delegate straight away; only a field needs code made at run time.
        if (property != null)
            return (Action<Component, float>)PropertySetterMethod.MakeGenericMethod(type).Invoke(null, [property.SetMethod!, memberType])!;

        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(float), "value");
        Expression converted;
        // Tracks carry floats only: a bool is true from 0.5 upward, and an int is rounded, with
        // halves going to the even number (2.5 gives 2, 3.5 gives 4). PropertySetter must convert
        // in the same way.
        if (memberType == typeof(float)) converted = value;
        else if (memberType == typeof(bool)) converted = Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f));
        else if (memberType == typeof(int))
            converted = Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int));
        else return null;
        // The delegate receives a plain Component, so the cast to the declaring type is needed to
        // reach the field. It holds because Bind looks setters up by the component's own type.
        var target = Expression.Convert(component, type);
        Expression member = Expression.Field(target, field!);
        return Expression.Lambda<Action<Component, float>>(Expression.Assign(member, converted), component, value).Compile();
    }

    /// <summary>
    /// Fetched by name alone, so PropertySetter must stay private, static and without overloads for
    /// this lookup to succeed.
    /// </summary>
    static readonly MethodInfo PropertySetterMethod =
        typeof(AnimationStateMachine).GetMethod(nameof(PropertySetter), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Generic over the component type so that the setter can become a typed delegate taking the
    /// component as its first argument, without a reflection call per frame. The delegate's value
    /// type must match the property's, hence one branch for each.
    /// </summary>
    static Action<Component, float> PropertySetter<T>(MethodInfo setter, Type memberType) where T : Component
    {
        if (memberType == typeof(float))
        {
            var set = setter.CreateDelegate<Action<T, float>>();
            return (c, v) => set((T)c, v);
        }
        if (memberType == typeof(bool))
        {
            var set = setter.CreateDelegate<Action<T, bool>>();
            return (c, v) => set((T)c, v >= 0.5f);
        }
        // Only int is left here, because MakeSetter lets no type through but float, bool and int.
        var setInt = setter.CreateDelegate<Action<T, int>>();
        return (c, v) => setInt((T)c, (int)MathF.Round(v));
    }

    /// <summary>
    /// Serves both a missing controller and an unknown state; the name is logged the first time
    /// only.
    /// </summary>
    void ReportState(string name)
    {
        _unknownStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (_unknownStates.Add(name))
            Log.Warning($"Animation on '{Owner.Name}' ({_controller?.Name ?? "no controller"}) has no state named \"{name}\" to play.");
    }
}
