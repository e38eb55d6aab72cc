/*
 * Turns the JSON text of an action set into an ActionSetDefinition whose processors, interactions
 * and control paths are already parsed. Parse builds a JsonDocument and hands its root to a
 * Reader, which walks down through maps, actions, bindings and control schemes, passing along a
 * growing location string so that a failure can say where it stands. Bindings depend on their
 * order: a composite opens a group, and the parts after it take their kind and action from it. The
 * first fault throws an ActionDefinitionException, so a caller gets a whole set or none.
 */
using System.Text.Json;

namespace Lanternvale.Engine.Input;

/// <summary>A definition text that cannot be used; the message says what is wrong and where.</summary>
public sealed class ActionDefinitionException : FormatException
{
    /// <summary>
    /// The three pieces are joined into the message and also kept apart, so a caller can show them
    /// separately. A bad type field might read: controls.json: map "Play" (maps[0]), action "Jump"
    /// (actions[1]), field "type": unknown action type "Key" and so on.
    /// </summary>
    public ActionDefinitionException(string document, string location, string problem)
        : base($"{document}: {location}: {problem}")
    {
        Document = document;
        Location = location;
        Problem = problem;
    }

    /// <summary>The file or resource name.</summary>
    public string Document { get; }

    /// <summary>Where in the text: a line and position, or the map, action, binding and field.</summary>
    public string Location { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }
}

/// <summary>
/// Reads the action set text format: a name, maps (each with actions and bindings) and control
/// schemes. Fields this reader does not know are ignored so files written by other tools load.
/// </summary>
internal static class ActionDefinitionParser
{
    /// <summary>
    /// Comments in the text are skipped, but a trailing comma or nesting deeper than 32 levels
    /// raises a JsonException, which Parse reports as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 32,
    };

    public static ActionSetDefinition Parse(string text, string document)
    {
        // A null text is the caller's mistake and gets an ArgumentNullException; a blank one is a
        // fault of the document and is reported like any other.
        if (text is null) throw new ArgumentNullException(nameof(text));
        if (string.IsNullOrWhiteSpace(text)) throw new ActionDefinitionException(document, "line 1", "the text is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : "unknown position";
            throw new ActionDefinitionException(document, where, "not valid JSON: " + FirstSentence(e.Message));
        }
        // The elements are only readable while the document is open. ReadSet finishes its whole
        // walk before the dispose and must not hand out a JsonElement or a lazy sequence over one.
        using (doc)
        {
            var ctx = new Reader(document);
            return ctx.ReadSet(doc.RootElement);
        }
    }

    /// <summary>
    /// Cuts off the position that JsonException appends to its message, since the location already
    /// gives it in one-based form. The " Path:" mark is tried first because it stands before "
    /// LineNumber:" when both are there.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (i < 0) i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd();
    }

    private sealed class Reader(string document)
    {
        private ActionDefinitionException Fail(string where, string what) => new(document, where, what);

        public ActionSetDefinition ReadSet(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail("top level", $"expected an object with \"maps\", found {Describe(root)}");
            // Field names are matched exactly, case included: "Name" counts as an unknown field
            // and is passed over, leaving the set's name empty.
            string name = OptString(root, "name", "top level") ?? "";
            // A missing "maps" gives an empty list, but "maps": null reaches NamedList and fails
            // as not an array. "controlSchemes" is more lenient: null there counts as missing.
            var maps = root.TryGetProperty("maps", out var mapsEl)
                ? NamedList(mapsEl, null, "maps", "map", ReadMap, static m => m.Name)
                : new List<ActionMapDefinition>();
            var schemes = root.TryGetProperty("controlSchemes", out var schemesEl) && schemesEl.ValueKind != JsonValueKind.Null
                ? NamedList(schemesEl, null, "controlSchemes", "control scheme", ReadScheme, static s => s.Name)
                : new List<ControlScheme>();
            return new ActionSetDefinition(name, maps, schemes, document);
        }

        /// <summary>
        /// A list whose entries are told apart by name, case aside: a second entry of one name is an error.
        /// <paramref name="map"/> is where the list stands, or null for the top level.
        /// </summary>
        private List<T> NamedList<T>(JsonElement list, string? map, string field, string what, Func<JsonElement, int, T> read, Func<T, string> nameOf)
        {
            // Entries are read eagerly and keep the file's order, which matters for actions
            // because bindings refer to them by position.
            if (list.ValueKind != JsonValueKind.Array)
                throw Fail($"{map ?? "top level"}, field \"{field}\"", $"expected an array, found {Describe(list)}");
            var items = new List<T>();
            int i = 0;
            foreach (var element in list.EnumerateArray())
            {
                // The entry is read in full before its name is compared, so a fault inside it is
                // reported ahead of a duplicate name. With "Jump" at 0 and "jump" at 1, the error
                // points at actions[1], the later of the two.
                var item = read(element, i);
                string name = nameOf(item);
                foreach (var other in items)
                    if (string.Equals(nameOf(other), name, StringComparison.OrdinalIgnoreCase))
                        throw map is null
                            ? Fail($"{field}[{i}] \"{name}\"", $"a second {what} named \"{name}\"")
                            : Fail($"{map}, {field}[{i}] \"{name}\"", $"a second {what} named \"{name}\" in the map");
                items.Add(item);
                i++;
            }
            return items;
        }

        private ActionMapDefinition ReadMap(JsonElement m, int index)
        {
            // Until the name is known, only the index can tell where a fault is; after that the
            // location carries both.
            string where = $"maps[{index}]";
            if (m.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected a map object, found {Describe(m)}");
            string name = RequiredName(m, where, "map");
            where = $"map \"{name}\" (maps[{index}])";
            string id = OptString(m, "id", where) ?? "";

            // Actions come first, wherever they stand in the object, because ReadBinding looks up
            // action references in this finished list.
            var actions = m.TryGetProperty("actions", out var actionsEl)
                ? NamedList(actionsEl, where, "actions", "action", (a, i) => ReadAction(a, where, i), static a => a.Name)
                : new List<ActionDefinition>();

            var bindings = new List<ActionBinding>();
            // Runs parallel to bindings: the same index in both lists is the same entry of the
            // file, so the two must be added to together.
            var parsed = new List<ParsedBinding>();
            if (m.TryGetProperty("bindings", out var bindingsEl))
            {
                if (bindingsEl.ValueKind != JsonValueKind.Array) throw Fail(where + ", field \"bindings\"", $"expected an array, found {Describe(bindingsEl)}");
                int i = 0;
                // The open composite lives for one map's bindings only, so parts at the start of
                // the next map cannot attach to it. ReadBinding updates both values by reference.
                CompositeKind openComposite = CompositeKind.None;
                int openAction = -1;
                foreach (var b in bindingsEl.EnumerateArray())
                {
                    var pb = ReadBinding(b, where, i++, actions, ref openComposite, ref openAction);
                    bindings.Add(pb.Data);
                    parsed.Add(pb);
                }
            }
            return new ActionMapDefinition(name, id, actions, bindings, parsed.ToArray());
        }

        private ActionDefinition ReadAction(JsonElement a, string mapWhere, int index)
        {
            string where = $"{mapWhere}, actions[{index}]";
            if (a.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected an action object, found {Describe(a)}");
            string name = RequiredName(a, where, "action");
            // FindAction keeps only what follows the last '/' of a reference, so an action named
            // "a/b" could not be found by its name.
            if (name.Contains('/')) throw Fail(where + ", field \"name\"", $"an action name may not contain '/': \"{name}\"");
            where = $"{mapWhere}, action \"{name}\" (actions[{index}])";
            // Only a missing or null type falls back to Value. An empty string is kept as it is
            // and fails below as an unknown type.
            string typeText = OptString(a, "type", where) ?? "Value";
            ActionType type = typeText.ToLowerInvariant() switch
            {
                "value" => ActionType.Value,
                "button" => ActionType.Button,
                "passthrough" => ActionType.PassThrough,
                _ => throw Fail(where + ", field \"type\"", $"unknown action type \"{typeText}\" (expected Value, Button or PassThrough)"),
            };
            string id = OptString(a, "id", where) ?? "";
            string expected = OptString(a, "expectedControlType", where) ?? "";
            string processors = OptString(a, "processors", where) ?? "";
            string interactions = OptString(a, "interactions", where) ?? "";
            bool check = OptBool(a, "initialStateCheck", where) ?? false;
            // The definition gets the processor and interaction texts as written as well as their
            // parsed lists, so a malformed list fails here, at load.
            return new ActionDefinition(name, id, type, expected, processors, interactions, check,
                ParseList(processors, where + ", field \"processors\""),
                ParseList(interactions, where + ", field \"interactions\""));
        }

        /// <summary>
        /// Handles three cases: a composite opens a group, a part joins the open group, and a plain
        /// binding closes it. The checks before the branches apply to all three.
        /// </summary>
        private ParsedBinding ReadBinding(JsonElement b, string mapWhere, int index, List<ActionDefinition> actions,
            ref CompositeKind openComposite, ref int openAction)
        {
            string where = $"{mapWhere}, bindings[{index}]";
            if (b.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected a binding object, found {Describe(b)}");
            string name = OptString(b, "name", where) ?? "";
            string path = OptString(b, "path", where) ?? "";
            string actionRef = OptString(b, "action", where) ?? "";
            // The label in messages is the binding's name, or its path when it has no name; with
            // neither, the index has to do.
            if (name.Length > 0) where += $" \"{name}\"";
            else if (path.Length > 0) where += $" \"{path}\"";
            bool isComposite = OptBool(b, "isComposite", where) ?? false;
            bool isPart = OptBool(b, "isPartOfComposite", where) ?? false;
            if (isComposite && isPart)
                throw Fail(where, "a binding cannot be both a composite and a part of one");
            string interactions = OptString(b, "interactions", where) ?? "";
            string processors = OptString(b, "processors", where) ?? "";
            var data = new ActionBinding
            {
                Name = name,
                Id = OptString(b, "id", where) ?? "",
                Path = path,
                Interactions = interactions,
                Processors = processors,
                Groups = OptString(b, "groups", where) ?? "",
                Action = actionRef,
                IsComposite = isComposite,
                IsPartOfComposite = isPart,
            };

            // -1 means the binding names no action, which is allowed. A reference that is given
            // but not found is an error, so -1 never hides a misspelled name.
            int actionIndex = -1;
            if (actionRef.Length > 0)
            {
                actionIndex = FindAction(actions, actionRef, mapWhere);
                if (actionIndex < 0)
                    throw Fail(where + ", field \"action\"", $"no action \"{actionRef}\" in the map");
            }

            var parsedInteractions = ParseList(interactions, where + ", field \"interactions\"");
            var parsedProcessors = ParseList(processors, where + ", field \"processors\"");

            if (isComposite)
            {
                NameAndParameters kindAndParams;
                try
                {
                    var list = NameAndParameters.ParseList(path);
                    // Thrown inside the try on purpose of the catch below: a wrong count and a
                    // parse failure both end up reported against the "path" field.
                    if (list.Length != 1) throw new FormatException($"expected one composite kind, found \"{path}\"");
                    kindAndParams = list[0];
                }
                catch (FormatException e)
                {
                    throw Fail(where + ", field \"path\"", "bad composite kind: " + e.Message);
                }
                // For a composite, the path holds its kind and parameters instead of a control.
                // Case is ignored, so "2DVector" and "Dpad" both give Vector2D.
                var kind = kindAndParams.Name.ToLowerInvariant() switch
                {
                    "2dvector" or "dpad" => CompositeKind.Vector2D,
                    "1daxis" or "axis" => CompositeKind.Axis1D,
                    _ => CompositeKind.Unknown, // kinds this system does not evaluate stay inert
                };
                // Set for unknown kinds too. Unknown differs from None, so the parts that follow
                // still find an open composite and load. A composite straight after another simply
                // takes its place.
                openComposite = kind;
                openAction = actionIndex;
                return new ParsedBinding
                {
                    Data = data, ActionIndex = actionIndex, Composite = kind, CompositeParameters = kindAndParams,
                    Interactions = parsedInteractions, Processors = parsedProcessors,
                };
            }

            if (isPart)
            {
                if (openComposite == CompositeKind.None)
                    throw Fail(where, "a composite part with no composite binding before it");
                // None marks a name that does not fit the kind, such as "up" in a 1D axis. Parts
                // of an unknown kind get Unknown and pass whatever their name.
                var part = PartOf(openComposite, name);
                if (part == PartKind.None)
                    throw Fail(where + ", field \"name\"", openComposite == CompositeKind.Vector2D
                        ? $"\"{name}\" is not a part of a 2D vector composite (up, down, left, right)"
                        : $"\"{name}\" is not a part of a 1D axis composite (negative, positive)");
                // The index is the composite's, not the part's own. A part's own "action" must
                // still resolve above, and stays readable in Data. If the composite names no
                // action, its parts carry -1 as well.
                return new ParsedBinding
                {
                    Data = data, ActionIndex = openAction, Path = ControlPath.Parse(path), Part = part,
                    Interactions = parsedInteractions, Processors = parsedProcessors,
                };
            }

            // A plain binding ends the group. In the order composite, up, down, plain, left, the
            // last entry fails because no composite is open any more.
            openComposite = CompositeKind.None;
            openAction = -1;
            return new ParsedBinding
            {
                Data = data, ActionIndex = actionIndex, Path = ControlPath.Parse(path),
                Interactions = parsedInteractions, Processors = parsedProcessors,
            };
        }

        private static PartKind PartOf(CompositeKind kind, string name)
        {
            string n = name.ToLowerInvariant();
            return kind switch
            {
                CompositeKind.Vector2D => n switch
                {
                    "up" => PartKind.Up, "down" => PartKind.Down, "left" => PartKind.Left, "right" => PartKind.Right,
                    _ => PartKind.None,
                },
                CompositeKind.Axis1D => n switch
                {
                    "negative" => PartKind.Negative, "positive" => PartKind.Positive,
                    _ => PartKind.None,
                },
                _ => PartKind.Unknown,
            };
        }

        private static int FindAction(List<ActionDefinition> actions, string reference, string mapWhere)
        {
            // Bindings name their action, or give its id, or "map/action".
            string r = reference;
            // "Play/Jump" is cut to "Jump" for comparing names, while ids are compared with the
            // whole reference. The first action that matches either way wins.
            int slash = r.LastIndexOf('/');
            if (slash >= 0) r = r[(slash + 1)..];
            for (int i = 0; i < actions.Count; i++)
                if (string.Equals(actions[i].Name, r, StringComparison.OrdinalIgnoreCase)
                    || (actions[i].Id.Length > 0 && IdsEqual(actions[i].Id, reference)))
                    return i;
            return -1;
        }

        private ControlScheme ReadScheme(JsonElement s, int index)
        {
            string where = $"controlSchemes[{index}]";
            if (s.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected a control scheme object, found {Describe(s)}");
            string name = RequiredName(s, where, "control scheme");
            where = $"control scheme \"{name}\" (controlSchemes[{index}])";
            // The group falls back to the scheme's name when it is missing, null or empty.
            string group = OptString(s, "bindingGroup", where) ?? name;
            if (group.Length == 0) group = name;
            var devices = new List<DeviceRequirement>();
            if (s.TryGetProperty("devices", out var devEl) && devEl.ValueKind != JsonValueKind.Null)
            {
                if (devEl.ValueKind != JsonValueKind.Array) throw Fail(where + ", field \"devices\"", $"expected an array, found {Describe(devEl)}");
                int i = 0;
                foreach (var d in devEl.EnumerateArray())
                {
                    string dw = $"{where}, devices[{i++}]";
                    if (d.ValueKind != JsonValueKind.Object) throw Fail(dw, $"expected a device object, found {Describe(d)}");
                    string? path = OptString(d, "devicePath", dw);
                    // Unlike most text fields here, the device path has no default: missing, null,
                    // empty or blank all stop the load. The two flags below default to false.
                    if (string.IsNullOrWhiteSpace(path)) throw Fail(dw + ", field \"devicePath\"", "missing or empty device path");
                    devices.Add(new DeviceRequirement(path, OptBool(d, "isOptional", dw) ?? false, OptBool(d, "isOR", dw) ?? false));
                }
            }
            return new ControlScheme(name, group, devices);
        }

        /// <summary>
        /// Gives the parser's FormatException the document and field it lacks, so callers of Parse
        /// see one exception type for a malformed list.
        /// </summary>
        private NameAndParameters[] ParseList(string text, string where)
        {
            try { return NameAndParameters.ParseList(text); }
            catch (FormatException e) { throw Fail(where, e.Message); }
        }

        private string RequiredName(JsonElement e, string where, string what)
        {
            string? name = OptString(e, "name", where);
            // A name of spaces alone is refused too, but an accepted name is returned untrimmed,
            // so outer spaces count when names are compared.
            if (string.IsNullOrWhiteSpace(name)) throw Fail(where + ", field \"name\"", $"every {what} needs a non-empty name");
            return name;
        }

        /// <summary>
        /// Null means missing or JSON null, and lets the caller choose a default with ??. An empty
        /// string comes back as "" and does not trigger that default.
        /// </summary>
        private string? OptString(JsonElement e, string field, string where)
        {
            if (!e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String)
                throw Fail($"{where}, field \"{field}\"", $"expected a string, found {Describe(v)}");
            return v.GetString();
        }

        /// <summary>
        /// Accepts only JSON true and false; the string "true" or the number 1 is an error, not a
        /// conversion.
        /// </summary>
        private bool? OptBool(JsonElement e, string field, string where)
        {
            if (!e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail($"{where}, field \"{field}\"", $"expected true or false, found {Describe(v)}"),
            };
        }

        /// <summary>
        /// Puts the offending value into an error message. Numbers appear as the file writes them,
        /// so 1e3 is not turned into 1000.
        /// </summary>
        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{Shorten(v.GetString() ?? "")}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            JsonValueKind.Null => "null",
            _ => v.ValueKind.ToString(),
        };

        /// <summary>
        /// Keeps messages readable when a long string stands in the wrong place: 40 characters pass
        /// whole, 41 become the first 40 and three dots.
        /// </summary>
        private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
    }

    /// <summary>Whether <paramref name="nameOrId"/> names this entry (case aside) or gives its id.</summary>
    internal static bool IsNamed(string name, string id, string nameOrId) =>
        string.Equals(name, nameOrId, StringComparison.OrdinalIgnoreCase) || (id.Length > 0 && IdsEqual(id, nameOrId));

    /// <summary>
    /// Braces and case do not count, so "{AB12}" equals "ab12". Two empty ids would compare equal,
    /// which is why IsNamed and FindAction check that the entry has an id first.
    /// </summary>
    internal static bool IdsEqual(string a, string b) =>
        string.Equals(a.Trim('{', '}'), b.Trim('{', '}'), StringComparison.OrdinalIgnoreCase);
}
