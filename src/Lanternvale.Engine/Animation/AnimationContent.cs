/*
 * Turns the JSON text of animation controllers and override sets into the objects the engine
 * plays, and stops at the first problem with a ContentException that names the file and the
 * field's path. Each entry point opens the document, wraps the file name in a Reader and checks
 * the root's fields before it builds anything. A controller is filled in a fixed order, parameters
 * and clips before layers, because states look up clips and conditions look up parameters by name
 * on the half-built controller. An override set instead points into a finished controller, which
 * the caller's lookup supplies. Nothing is kept between calls, and results hold copied strings and
 * numbers rather than JSON elements, since the document is disposed on return.
 */
using System.Text.Json;
using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Animation;

/// <summary>
/// Reads animation controllers and override sets from JSON. A controller file:
/// <code>
/// {
///   "kind": "controller",
///   "parameters": [ { "name": "isGrounded", "type": "bool", "default": true },
///                   { "name": "movementSpeed", "type": "float" }, { "name": "Attack 1", "type": "trigger" } ],
///   "clips": [ { "name": "Idle", "frameRate": 8, "loop": true, "frames": [ "player-idle-0", "player-idle-1" ] },
///              { "name": "Attack", "frameRate": 12, "frames": [ "a0", "a1", "a2" ],
///                "events": [ { "time": 0.1, "function": "Attack" } ] },
///              { "name": "Cover", "length": 1, "tracks": [ { "component": "Image", "property": "alpha",
///                  "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } ] } ],
///   "layers": [ { "name": "Base", "defaultState": "Idle",
///                 "states": [ { "name": "Idle", "clip": "Idle" },
///                             { "name": "Move", "blendParameter": "movementSpeed",
///                               "clips": [ { "clip": "Walk", "threshold": 0 }, { "clip": "Run", "threshold": 10 } ] },
///                             { "name": "Attack", "clip": "Attack", "speed": 1.5 } ],
///                 "transitions": [ { "fromAnyState": true, "to": "Attack", "conditions": [ { "parameter": "Attack 1", "mode": "trigger" } ] },
///                                  { "from": "Attack", "to": "Idle", "exitTime": 1 },
///                                  { "from": "Idle", "to": "Move", "conditions": [ { "parameter": "movementSpeed", "mode": "greater", "value": 0.1 } ] } ] } ]
/// }
/// </code>
/// A single layer may also be written at the top level ("defaultState", "states", "transitions").
/// Condition modes: "greater", "less", "equals", "notEqual" (floats), "if", "ifNot" (bools), "trigger".
/// An override set file: <c>{ "kind": "overrides", "controller": "Player", "clips": [ ... ], "overrides": { "Idle": "Idle Armed" } }</c>,
/// where each replacement names a clip of its own file or of the base controller.
/// </summary>
public static class AnimationContent
{
    /// <summary>
    /// Reader.Kind accepts only these two values, so a further kind needs a constant here and a
    /// place in that check.
    /// </summary>
    public const string ControllerKind = "controller";
    public const string OverridesKind = "overrides";

    /// <summary>
    /// JsonDocument.Parse refuses comments and trailing commas by default; both are allowed here.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The "kind" of an animation file: controller or overrides.</summary>
    public static string ReadKind(string json, string file)
    {
        // The whole text is parsed, but only "kind" is checked, so a file can pass here and still
        // fail in the parse method chosen for it.
        using var doc = Open(json, file);
        var r = new Reader(file);
        var root = r.Object(doc.RootElement, "");
        return r.Kind(root);
    }

    public static AnimationController ParseController(string assetName, string json, string file)
    {
        // Every JsonElement below is a view into this document and dies with it at the end of the
        // method, so nothing stored in the controller may hold one.
        using var doc = Open(json, file);
        var r = new Reader(file);
        var root = r.Object(doc.RootElement, "");
        // "name" is let through here so that a file without "layers" gets the more telling error
        // further down instead of "not a known field".
        r.OnlyFields(root, "", "kind", "parameters", "clips", "layers", "name", "defaultState", "states", "transitions");
        if (r.Kind(root) != ControllerKind) throw r.Error("kind", $"expected \"{ControllerKind}\" in a controller file");

        var controller = new AnimationController { Name = assetName };
        // Parameters and clips must both be in place before any ReadLayer call, which finds them
        // through FindParameter and FindClip.
        ReadParameters(r, root, controller);
        foreach (var clip in ReadClips(r, root, "clips"))
            controller.ClipIndex.Add(clip.Name, clip);

        // Any one of the three layer fields at the top level counts as the short form, so "layers"
        // beside a lone "transitions" is refused too.
        bool hasLayers = root.TryGetProperty("layers", out var layersElement);
        bool hasTopLevel = root.TryGetProperty("states", out _) || root.TryGetProperty("defaultState", out _) || root.TryGetProperty("transitions", out _);
        if (hasLayers && hasTopLevel) throw r.Error("layers", "give either \"layers\" or top-level \"states\", not both");
        var layers = new List<AnimationLayer>();
        if (hasLayers)
        {
            // The path, such as "layers[0]", is passed down so that nested errors read
            // "layers[0].states[2].clip". Unnamed layers are numbered from zero: the first becomes
            // "Layer 0".
            foreach (var (obj, path, i) in r.Entries(layersElement, "layers", "name", "defaultState", "states", "transitions"))
                layers.Add(ReadLayer(r, obj, path, controller, r.OptionalString(obj, "name", path) ?? $"Layer {i}", i));
            // Reached only by an empty list; a value that is no list has already failed in
            // Entries.
            if (layers.Count == 0) throw r.Error("layers", "a controller needs at least one layer");
        }
        else
        {
            if (root.TryGetProperty("name", out _)) throw r.Error("name", "a layer name belongs inside \"layers\"");
            // The root object stands in for the layer. The empty path makes its errors name bare
            // fields such as "states", and a file with no layer fields at all ends there as
            // "states" missing.
            layers.Add(ReadLayer(r, root, "", controller, "Base Layer", 0));
        }
        controller.LayerArray = layers.ToArray();
        return controller;
    }

    /// <summary>
    /// Replacements are stored by clip object, not by name, so the set belongs to the very
    /// controller that findController returned. A null from that lookup becomes an error on
    /// "controller".
    /// </summary>
    public static AnimationOverrideSet ParseOverrideSet(string assetName, string json, string file, Func<string, AnimationController?> findController)
    {
        using var doc = Open(json, file);
        var r = new Reader(file);
        var root = r.Object(doc.RootElement, "");
        r.OnlyFields(root, "", "kind", "controller", "clips", "overrides");
        if (r.Kind(root) != OverridesKind) throw r.Error("kind", $"expected \"{OverridesKind}\" in an override set file");
        var controllerName = r.RequiredString(root, "controller", "");
        var controller = findController(controllerName) ?? throw r.Error("controller", $"no animation controller named \"{controllerName}\"");

        var set = new AnimationOverrideSet(controller) { Name = assetName };
        // These clips stay apart from the controller's, so a name may occur in both. With an own
        // clip "Idle", the pair "Idle": "Idle" swaps the controller's clip for the file's one;
        // without it, the clip is mapped to itself.
        var own = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var clip in ReadClips(r, root, "clips")) own.Add(clip.Name, clip);

        // "clips" may be left out, as replacements can come from the controller, but "overrides"
        // must be there; an empty object passes and yields a set with no replacements.
        if (!root.TryGetProperty("overrides", out var overrides)) throw r.Error("overrides", "missing");
        var map = r.Object(overrides, "overrides");
        foreach (var pair in map.EnumerateObject())
        {
            var path = "overrides." + pair.Name;
            // The key is looked up only in the controller: a clip that exists just in this file
            // can replace another but cannot be replaced.
            var original = controller.FindClip(pair.Name) ?? throw r.Error(path, $"\"{controllerName}\" has no clip named \"{pair.Name}\"");
            if (pair.Value.ValueKind != JsonValueKind.String) throw r.Error(path, "expected the name of a clip");
            var name = pair.Value.GetString()!;
            // The file's own clips are asked first, so they hide the controller's clips of the
            // same name.
            var replacement = own.GetValueOrDefault(name) ?? controller.FindClip(name)
                ?? throw r.Error(path, $"no clip named \"{name}\" in this file or in \"{controllerName}\"");
            set.Replacements[original] = replacement;
        }
        return set;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it, after the last use of any element
    /// taken from it.
    /// </summary>
    static JsonDocument Open(string json, string file)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}): {e.Message}");
        }
    }

    static void ReadParameters(Reader r, JsonElement root, AnimationController controller)
    {
        // Without the field the method leaves before ParameterArray is assigned, so the controller
        // keeps the value it was created with.
        if (!root.TryGetProperty("parameters", out var list)) return;
        var parameters = new List<AnimationParameter>();
        foreach (var (obj, path, i) in r.Entries(list, "parameters", "name", "type", "default"))
        {
            var name = r.RequiredString(obj, "name", path);
            // The index doubles as the duplicate check, which is why each parameter is added to it
            // inside the loop and not after it.
            if (controller.ParameterIndex.ContainsKey(name)) throw r.Error(path + ".name", $"a second parameter named \"{name}\"");
            var typeName = r.RequiredString(obj, "type", path);
            var type = typeName switch
            {
                "float" => AnimationParameterType.Float,
                "bool" => AnimationParameterType.Bool,
                "trigger" => AnimationParameterType.Trigger,
                _ => throw r.Error(path + ".type", $"\"{typeName}\" is not one of float, bool, trigger"),
            };
            // Without a "default" a float starts at 0 and a bool at false. For a trigger the mere
            // presence of the field is an error, even when it says false.
            float defaultFloat = 0f;
            bool defaultBool = false;
            if (obj.TryGetProperty("default", out var d))
            {
                switch (type)
                {
                    case AnimationParameterType.Float: defaultFloat = r.Number(d, path + ".default"); break;
                    case AnimationParameterType.Bool: defaultBool = r.Bool(d, path + ".default"); break;
                    default: throw r.Error(path + ".default", "a trigger has no default");
                }
            }
            // The entry's place in the list is handed over as the index, and since every entry is
            // either added or ends the read, it matches the place in ParameterArray.
            var parameter = new AnimationParameter(name, type, defaultFloat, defaultBool, i);
            parameters.Add(parameter);
            controller.ParameterIndex.Add(name, parameter);
        }
        controller.ParameterArray = parameters.ToArray();
    }

    /// <summary>
    /// Serves both file kinds. The field name is also the start of the error path, which holds
    /// because the list sits directly under the root. A missing list gives an empty result, not an
    /// error.
    /// </summary>
    static List<AnimationClip> ReadClips(Reader r, JsonElement root, string field)
    {
        var clips = new List<AnimationClip>();
        if (!root.TryGetProperty(field, out var list)) return clips;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (obj, path, _) in r.Entries(list, field, "name", "frameRate", "frames", "loop", "length", "events", "tracks"))
        {
            var name = r.RequiredString(obj, "name", path);
            // Names must differ within one file only. Both callers rely on this, as they add the
            // clips to an index by name without a check of their own.
            if (!names.Add(name)) throw r.Error(path + ".name", $"a second clip named \"{name}\"");

            var frames = new List<string>();
            if (obj.TryGetProperty("frames", out var framesElement))
            {
                int f = 0;
                foreach (var frame in r.Array(framesElement, path + ".frames"))
                {
                    // Only the form of the name is checked. Whether the sprite exists shows later,
                    // when AnimationClip.SpriteAt asks the library and gives null for an unknown
                    // one.
                    if (frame.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(frame.GetString()))
                        throw r.Error($"{path}.frames[{f}]", "expected a sprite name");
                    frames.Add(frame.GetString()!);
                    f++;
                }
            }
            // This value survives only for a clip without frames, because frames without a
            // "frameRate" are refused below. Such a clip never uses it to pick a frame: FrameAt
            // returns -1 first.
            float frameRate = 12f;
            if (obj.TryGetProperty("frameRate", out var rate))
            {
                frameRate = r.Number(rate, path + ".frameRate");
                // A rate of 0 would make the derived length infinite.
                if (!(frameRate > 0f)) throw r.Error(path + ".frameRate", "must be above 0");
            }
            else if (frames.Count > 0) throw r.Error(path + ".frameRate", "a clip with frames needs a frame rate");

            // A given length wins over the one derived from the frames. Three frames at 12 per
            // second last 3 / 12 = 0.25 seconds; with "length": 1 the third frame is held to the
            // end, because FrameAt clamps to the last index.
            float length;
            if (obj.TryGetProperty("length", out var lengthElement))
            {
                length = r.Number(lengthElement, path + ".length");
                if (!(length > 0f)) throw r.Error(path + ".length", "must be above 0");
            }
            else if (frames.Count > 0) length = frames.Count / frameRate;
            else throw r.Error(path + ".length", "a clip without frames needs a length");

            bool loop = obj.TryGetProperty("loop", out var loopElement) && r.Bool(loopElement, path + ".loop");
            // The length must be settled first, as event times are checked against it.
            var events = ReadEvents(r, obj, path, length);
            var tracks = ReadTracks(r, obj, path);
            clips.Add(new AnimationClip(name, frameRate, frames.ToArray(), loop, length, events, tracks));
        }
        return clips;
    }

    static AnimationEvent[] ReadEvents(Reader r, JsonElement clip, string clipPath, float length)
    {
        if (!clip.TryGetProperty("events", out var list)) return Array.Empty<AnimationEvent>();
        var events = new List<AnimationEvent>();
        foreach (var (obj, path, _) in r.Entries(list, clipPath + ".events", "time", "function", "argument"))
        {
            float time = obj.TryGetProperty("time", out var t) ? r.Number(t, path + ".time") : throw r.Error(path + ".time", "missing");
            // The small margin lets a rounded time stand for the end of the clip. Four frames at
            // 12 per second last 0.33333 seconds, so an event written at 0.3334 passes, and
            // Math.Min below pulls it back to the exact length. No stored event therefore lies
            // past the end.
            if (time < 0f || time > length + 1e-4f) throw r.Error(path + ".time", $"{time} lies outside the clip (0 to {length})");
            var function = r.RequiredString(obj, "function", path);
            object? argument = null;
            if (obj.TryGetProperty("argument", out var a))
            {
                // A whole number that fits an int is boxed as int, any other number as float: 2
                // arrives as an int, 2.5 as a float. The cast to object keeps the conditional from
                // turning the int into a float as well. An explicit JSON null is refused; leaving
                // the field out is how to pass null.
                argument = a.ValueKind switch
                {
                    JsonValueKind.Number => a.TryGetInt32(out var n) ? n : (object)a.GetSingle(),
                    JsonValueKind.String => a.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw r.Error(path + ".argument", "expected a number, a string or a bool"),
                };
            }
            // The file and field path travel with the event, so that a problem with the named
            // method can still be reported against its place in the content.
            events.Add(new AnimationEvent(Math.Min(time, length), function, argument, r.File, path + ".function"));
        }
        return SortedByTime(events.ToArray());
    }

    // In time order, events of one time in file order (an insertion sort: a clip has a handful).
    static AnimationEvent[] SortedByTime(AnimationEvent[] events)
    {
        // Everything before i is already sorted. For times 0.3, 0.1, 0.3 the second event moves in
        // front of the first, and the third stays last. The array is sorted in place and the same
        // array is returned.
        for (int i = 1; i < events.Length; i++)
        {
            var e = events[i];
            int j = i - 1;
            // The comparison must stay strict: with >= an event would move past others of the same
            // time and reverse their file order.
            while (j >= 0 && events[j].Time > e.Time)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
        return events;
    }

    static AnimationTrack[] ReadTracks(Reader r, JsonElement clip, string clipPath)
    {
        if (!clip.TryGetProperty("tracks", out var list)) return Array.Empty<AnimationTrack>();
        var tracks = new List<AnimationTrack>();
        foreach (var (obj, path, _) in r.Entries(list, clipPath + ".tracks", "component", "property", "keys"))
        {
            var component = r.OptionalString(obj, "component", path);
            var property = r.RequiredString(obj, "property", path);
            if (!obj.TryGetProperty("keys", out var keysElement)) throw r.Error(path + ".keys", "missing");
            // Entries checks at once that this is a list, so it has to come before GetArrayLength,
            // which throws an exception without file or path on anything else. The keys themselves
            // are checked later, as the loop reaches them.
            var keyList = r.Entries(keysElement, path + ".keys", "time", "value");
            var times = new float[keysElement.GetArrayLength()];
            var values = new float[times.Length];
            foreach (var (keyObj, keyPath, k) in keyList)
            {
                float time = keyObj.TryGetProperty("time", out var t) ? r.Number(t, keyPath + ".time") : throw r.Error(keyPath + ".time", "missing");
                float value = keyObj.TryGetProperty("value", out var v) ? r.Number(v, keyPath + ".value") : throw r.Error(keyPath + ".value", "missing");
                // AnimationTrack.Evaluate does a binary search, which needs ascending times. Equal
                // times are allowed and make a jump: with values 0 and 5 both at time 1, the track
                // ends its approach at 0 and goes on from 5.
                if (k > 0 && time < times[k - 1]) throw r.Error(keyPath + ".time", "keys must be in time order");
                times[k] = time;
                values[k] = value;
            }
            // Evaluate reads the first key without a check, so an empty track must not get
            // through.
            if (times.Length == 0) throw r.Error(path + ".keys", "a track needs at least one key");
            tracks.Add(new AnimationTrack(component, property, times, values));
        }
        return tracks.ToArray();
    }

    static AnimationLayer ReadLayer(Reader r, JsonElement obj, string path, AnimationController controller, string name, int index)
    {
        // Builds a field's path for errors; the empty path of a layer written at the top level
        // gets no leading dot.
        string P(string field) => path.Length == 0 ? field : path + "." + field;
        var layer = new AnimationLayer(name, index);
        if (!obj.TryGetProperty("states", out var statesElement)) throw r.Error(P("states"), "missing");

        // states first, so transitions can name any of them
        var states = new List<AnimationState>();
        // As with track keys, this call proves the element is a list before its length is read.
        var stateList = r.Entries(statesElement, P("states"), "name", "clip", "clips", "blendParameter", "speed");
        // arrays rather than lists of structs: each list of a struct type is code compiled at start-up
        var stateElements = new JsonElement[statesElement.GetArrayLength()];
        var statePaths = new string[stateElements.Length];
        // This pass only creates the states and remembers their elements and paths. The list place
        // i becomes the state's Index, which must agree with StateArray and with the transition
        // lists below.
        foreach (var (stateObj, statePath, i) in stateList)
        {
            var stateName = r.RequiredString(stateObj, "name", statePath);
            foreach (var s in states)
                if (s.Name == stateName) throw r.Error(statePath + ".name", $"a second state named \"{stateName}\"");
            states.Add(new AnimationState(stateName, i));
            stateElements[i] = stateObj;
            statePaths[i] = statePath;
        }
        if (states.Count == 0) throw r.Error(P("states"), "a layer needs at least one state");
        // Has to be set before the FindState calls below, which look names up on the layer.
        layer.StateArray = states.ToArray();

        // Runs after all names are read, so a repeated state name is reported before any problem
        // with a state's clips, blend parameter or speed.
        for (int s = 0; s < states.Count; s++) ReadStateClips(r, stateElements[s], statePaths[s], states[s], controller);

        // Without "defaultState" the first state in the file is the default; the check above
        // guarantees there is one.
        var defaultName = r.OptionalString(obj, "defaultState", path);
        layer.DefaultState = defaultName == null ? states[0]
            : layer.FindState(defaultName) ?? throw r.Error(P("defaultState"), $"no state named \"{defaultName}\"");

        // One list for each state, found by AnimationState.Index, and one for transitions from any
        // state. Both keep the file's order.
        var fromState = new List<AnimationTransition>[states.Count];
        for (int s = 0; s < states.Count; s++) fromState[s] = new List<AnimationTransition>();
        var any = new List<AnimationTransition>();
        if (obj.TryGetProperty("transitions", out var transitionsElement))
        {
            foreach (var (tObj, tPath, _) in r.Entries(transitionsElement, P("transitions"),
                "from", "fromAnyState", "to", "conditions", "exitTime", "canTransitionToSelf"))
            {
                bool fromAny = tObj.TryGetProperty("fromAnyState", out var fa) && r.Bool(fa, tPath + ".fromAnyState");
                var fromName = r.OptionalString(tObj, "from", tPath);
                // The two sides are equal exactly when both sources are given or neither is.
                // "fromAnyState": false beside a "from" is accepted.
                if (fromAny == (fromName != null)) throw r.Error(tPath + ".from", "give either \"from\" or \"fromAnyState\": true");
                AnimationState? from = null;
                if (fromName != null) from = layer.FindState(fromName) ?? throw r.Error(tPath + ".from", $"no state named \"{fromName}\"");
                var toName = r.RequiredString(tObj, "to", tPath);
                var to = layer.FindState(toName) ?? throw r.Error(tPath + ".to", $"no state named \"{toName}\"");
                // Null means that no exit time was given, which differs from 0: a transition with
                // "exitTime": 0 needs no condition.
                float? exitTime = null;
                if (tObj.TryGetProperty("exitTime", out var et))
                {
                    exitTime = r.Number(et, tPath + ".exitTime");
                    if (exitTime < 0f) throw r.Error(tPath + ".exitTime", "cannot be below 0");
                }
                bool toSelf = tObj.TryGetProperty("canTransitionToSelf", out var ts) && r.Bool(ts, tPath + ".canTransitionToSelf");
                var conditions = ReadConditions(r, tObj, tPath, controller);
                // An empty "conditions" list counts the same as a missing one.
                if (conditions.Length == 0 && exitTime == null) throw r.Error(tPath + ".conditions", "a transition needs a condition or an exit time");
                var transition = new AnimationTransition(from, to, conditions, exitTime, toSelf);
                // A null source marks a transition from any state; it is kept on the layer, the
                // others on their source state.
                if (from == null) any.Add(transition);
                else fromState[from.Index].Add(transition);
            }
        }
        layer.AnyStateArray = any.ToArray();
        // Assigned for every state, so one without outgoing transitions gets an empty array rather
        // than null.
        for (int s = 0; s < states.Count; s++) states[s].TransitionArray = fromState[s].ToArray();
        return layer;
    }

    static void ReadStateClips(Reader r, JsonElement obj, string path, AnimationState state, AnimationController controller)
    {
        // A state may also have neither field; it then ends with empty clip and threshold arrays.
        bool single = obj.TryGetProperty("clip", out var clipElement);
        bool several = obj.TryGetProperty("clips", out var clipsElement);
        if (single && several) throw r.Error(path + ".clips", "give either \"clip\" or \"clips\"");
        var clips = new List<AnimationClip>();
        // The list check in Reader.Array must come before GetArrayLength on the next line. The
        // default enumerator is never walked, because the loop below runs only when "clips" is
        // given.
        var clipList = several ? r.Array(clipsElement, path + ".clips") : default;
        var thresholds = new float[(single ? 1 : 0) + (several ? clipsElement.GetArrayLength() : 0)];
        AnimationClip Find(JsonElement e, string p)
        {
            if (e.ValueKind != JsonValueKind.String) throw r.Error(p, "expected the name of a clip");
            var name = e.GetString()!;
            return controller.FindClip(name) ?? throw r.Error(p, $"no clip named \"{name}\"");
        }
        // A single clip takes the one slot of the array, with threshold 0.
        if (single) { clips.Add(Find(clipElement, path + ".clip")); thresholds[0] = 0f; }
        if (several)
        {
            int i = 0;
            foreach (var element in clipList)
            {
                var p = $"{path}.clips[{i}]";
                if (element.ValueKind == JsonValueKind.String)
                {
                    clips.Add(Find(element, p));
                    // A bare name gets its place in the list as threshold: "Walk", "Run" gives 0
                    // and 1. The same holds for an object without "threshold", so "Walk" followed
                    // by Run with threshold 10 gives 0 and 10.
                    thresholds[i] = i;
                }
                else
                {
                    var entry = r.Object(element, p);
                    r.OnlyFields(entry, p, "clip", "threshold");
                    if (!entry.TryGetProperty("clip", out var name)) throw r.Error(p + ".clip", "missing");
                    clips.Add(Find(name, p + ".clip"));
                    thresholds[i] = entry.TryGetProperty("threshold", out var th) ? r.Number(th, p + ".threshold") : i;
                }
                i++;
            }
        }
        // The two arrays run in parallel: the threshold at i belongs to the clip at i, and they
        // have the same length.
        state.BaseClips = clips.ToArray();
        state.Thresholds = thresholds;
        var blend = r.OptionalString(obj, "blendParameter", path);
        if (blend != null)
        {
            var parameter = controller.FindParameter(blend) ?? throw r.Error(path + ".blendParameter", $"no parameter named \"{blend}\"");
            // The blend value is compared with float thresholds, so a bool or trigger cannot drive
            // it.
            if (parameter.Type != AnimationParameterType.Float) throw r.Error(path + ".blendParameter", $"\"{blend}\" is not a float parameter");
            state.BlendParameter = parameter;
        }
        // Without the field the state keeps the speed it was created with. 0 is accepted, only
        // negative values are refused.
        if (obj.TryGetProperty("speed", out var speed))
        {
            state.Speed = r.Number(speed, path + ".speed");
            if (state.Speed < 0f) throw r.Error(path + ".speed", "cannot be below 0");
        }
    }

    static TransitionCondition[] ReadConditions(Reader r, JsonElement obj, string path, AnimationController controller)
    {
        if (!obj.TryGetProperty("conditions", out var list)) return Array.Empty<TransitionCondition>();
        var conditions = new List<TransitionCondition>();
        foreach (var (c, p, _) in r.Entries(list, path + ".conditions", "parameter", "mode", "value"))
        {
            var name = r.RequiredString(c, "parameter", p);
            var parameter = controller.FindParameter(name) ?? throw r.Error(p + ".parameter", $"no parameter named \"{name}\"");
            var modeName = r.RequiredString(c, "mode", p);
            // "if" on a trigger parameter is read as "trigger"; every other name maps to one mode
            // whatever the parameter's type.
            var mode = modeName switch
            {
                "greater" => ConditionMode.Greater,
                "less" => ConditionMode.Less,
                "equals" => ConditionMode.Equals,
                "notEqual" => ConditionMode.NotEqual,
                "if" => parameter.Type == AnimationParameterType.Trigger ? ConditionMode.Trigger : ConditionMode.IfTrue,
                "ifNot" => ConditionMode.IfFalse,
                "trigger" => ConditionMode.Trigger,
                _ => throw r.Error(p + ".mode", $"\"{modeName}\" is not one of greater, less, equals, notEqual, if, ifNot, trigger"),
            };
            // Holds each mode to its parameter type, so a condition never pairs, say, "greater"
            // with a bool or "ifNot" with a trigger. The last arm stands for triggers, the one
            // type left.
            bool fits = parameter.Type switch
            {
                AnimationParameterType.Float => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual,
                AnimationParameterType.Bool => mode is ConditionMode.IfTrue or ConditionMode.IfFalse,
                _ => mode is ConditionMode.Trigger,
            };
            if (!fits) throw r.Error(p + ".mode", $"\"{modeName}\" does not fit the {parameter.Type.ToString().ToLowerInvariant()} parameter \"{name}\"");
            // Stays 0 for bools and triggers, where a "value" is refused rather than ignored. For
            // a float it is required, so a forgotten one cannot pass as 0.
            float threshold = 0f;
            if (parameter.Type == AnimationParameterType.Float)
                threshold = c.TryGetProperty("value", out var v) ? r.Number(v, p + ".value") : throw r.Error(p + ".value", "missing");
            else if (c.TryGetProperty("value", out _)) throw r.Error(p + ".value", $"a {parameter.Type.ToString().ToLowerInvariant()} condition takes no value");
            conditions.Add(new TransitionCondition(parameter, mode, threshold));
        }
        return conditions.ToArray();
    }

    /// <summary>One object of a list in a file, its path there and its place in the list.</summary>
    sealed record Entry(JsonElement Obj, string Path, int Index);

    /// <summary>Reads fields and reports problems with the file and the field's path.</summary>
    sealed class Reader(string file)
    {
        public string File => file;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw r.Error(...)
        /// inside ?? and switch expressions.
        /// </summary>
        public ContentException Error(string field, string problem) => new(file, field, problem);

        /// <summary>
        /// Hands the checked element back so that calls can be nested. The field readers below need
        /// this check first, because TryGetProperty throws on anything but an object.
        /// </summary>
        public JsonElement Object(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object");
            return e;
        }

        /// <summary>
        /// Inside this class the name Array means this method, which is why OnlyFields spells out
        /// System.Array.
        /// </summary>
        public JsonElement.ArrayEnumerator Array(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Error(path, "expected a list");
            return e.EnumerateArray();
        }

        /// <summary>
        /// The entries of the list at <paramref name="path"/>, each an object with only the given fields, at
        /// "path[i]". The list itself is checked at once, before any entry is read.
        /// </summary>
        public IEnumerable<Entry> Entries(JsonElement list, string path, params string[] fields) => EntriesOf(Array(list, path), path, fields);

        /// <summary>
        /// An iterator runs nothing until it is enumerated, so the list check sits in Entries,
        /// outside it. Each entry is checked only when reached: an unknown field in entry 1 is
        /// reported after entry 0 has been read in full.
        /// </summary>
        IEnumerable<Entry> EntriesOf(JsonElement.ArrayEnumerator items, string path, string[] fields)
        {
            int i = 0;
            foreach (var element in items)
            {
                var entryPath = $"{path}[{i}]";
                OnlyFields(Object(element, entryPath), entryPath, fields);
                // The increment comes after the value is taken, so Index and the number in the
                // path agree.
                yield return new Entry(element, entryPath, i++);
            }
        }

        public string Kind(JsonElement root)
        {
            var kind = RequiredString(root, "kind", "");
            if (kind != ControllerKind && kind != OverridesKind) throw Error("kind", $"\"{kind}\" is not \"{ControllerKind}\" or \"{OverridesKind}\"");
            return kind;
        }

        /// <summary>
        /// Turns a misspelt field into an error instead of a silently missing value: "lop" in the
        /// first clip is reported as "clips[0].lop". Names are compared exactly, case included.
        /// </summary>
        public void OnlyFields(JsonElement obj, string path, params string[] allowed)
        {
            foreach (var p in obj.EnumerateObject())
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Error(path.Length == 0 ? p.Name : path + "." + p.Name, "not a known field");
        }

        public string RequiredString(JsonElement obj, string name, string path)
        {
            var full = path.Length == 0 ? name : path + "." + name;
            if (!obj.TryGetProperty(name, out var e)) throw Error(full, "missing");
            // A JSON null or a number is refused like an empty string. Blanks alone do count as
            // text.
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString())) throw Error(full, "expected a non-empty text");
            return e.GetString()!;
        }

        public string? OptionalString(JsonElement obj, string name, string path)
        {
            // Only an absent field gives null; one that is present must hold a non-empty string,
            // so "from": null is an error.
            if (!obj.TryGetProperty(name, out var e)) return null;
            var full = path.Length == 0 ? name : path + "." + name;
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString())) throw Error(full, "expected a non-empty text");
            return e.GetString();
        }

        public float Number(JsonElement e, string path)
        {
            // The kind is tested first because TryGetSingle throws on anything that is not a
            // number. The finite test refuses numbers too large for a float, such as 1e39, which
            // can parse as infinity.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error(path, "expected a number");
            return f;
        }

        /// <summary>
        /// Only the JSON literals count; 1 or "true" in quotes is an error.
        /// </summary>
        public bool Bool(JsonElement e, string path) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(path, "expected true or false"),
        };
    }
}
