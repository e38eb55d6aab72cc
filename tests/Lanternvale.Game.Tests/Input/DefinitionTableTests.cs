/*
 * Compares the two embedded input definitions with tables written out as text. Describe turns a
 * parsed definition into one line per map, action, binding and scheme, Expected cuts a table into
 * the same kind of lines, and both pass their rows through Normalise so that spacing does not
 * count. The two lists must then be equal line by line, so a change to a definition needs the same
 * change in its table, at the same place. Two further tests check the resource names and the ids,
 * which the tables leave out.
 */
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Tests.Input;

/// <summary>The built-in definitions hold every map, action, binding and scheme of the design, in order.</summary>
public class DefinitionTableTests
{
    // map: name
    // a: action | type | expected control | interactions | initial state check
    // b: action | C (composite), P (part) or - | name | path | groups
    // s: scheme | binding group | devices
    private const string KM = "Keyboard&Mouse";

    private static readonly string PlayerTable = $"""
        map: Controller
        a: Move | Value | Vector2 |  | yes
        a: MoveVertical | Value | Vector2 |  | yes
        a: Move2 | Value | Vector2 |  | yes
        a: Look | Value | Vector2 |  | yes
        a: MoveButton | Value |  | Press(behavior=2) | yes
        a: Jump | PassThrough | Button | Press | no
        a: Ability1 | Button | Button |  | no
        a: Shoot | PassThrough | Button | Press | no
        a: Attack | Button | Button |  | no
        a: Switch | Button | Button |  | no
        a: Crouch | Button | Button |  | no
        a: ScrollWheel | PassThrough | Vector2 |  | no
        a: Use | Button | Button |  | no
        b: Move | C | 1D AXIS | Dpad |
        b: Move | P | left | <Keyboard>/a | {KM}
        b: Move | P | left | <Keyboard>/leftArrow | {KM}
        b: Move | P | right | <Keyboard>/d | {KM}
        b: Move | P | right | <Keyboard>/rightArrow | {KM}
        b: Move | C | 1D AXIS | Dpad |
        b: Move | P | left | <Gamepad>/leftStick/left | Gamepad
        b: Move | P | right | <Gamepad>/leftStick/right | Gamepad
        b: Move | C | 1D AXIS | Dpad |
        b: Move | P | left | <AndroidJoystick>/stick/left | Gamepad
        b: Move | P | right | <AndroidJoystick>/stick/right | Gamepad
        b: MoveVertical | C | 1D AXIS | Dpad |
        b: MoveVertical | P | up | <Keyboard>/w | {KM}
        b: MoveVertical | P | up | <Keyboard>/upArrow | {KM}
        b: MoveVertical | P | down | <Keyboard>/s | {KM}
        b: MoveVertical | P | down | <Keyboard>/downArrow | {KM}
        b: MoveVertical | C | 1D AXIS | Dpad |
        b: MoveVertical | P | up | <Gamepad>/dpad/up | Gamepad
        b: MoveVertical | P | down | <Gamepad>/dpad/down | Gamepad
        b: MoveVertical | C | 1D AXIS | Dpad |
        b: MoveVertical | P | up | <Joystick>/stick/up | Gamepad
        b: MoveVertical | P | down | <Joystick>/stick/down | Gamepad
        b: Move2 | - |  | <Gamepad>/leftStick | Gamepad
        b: Move2 | C | WASD | Dpad |
        b: Move2 | P | up | <Keyboard>/w | {KM}
        b: Move2 | P | up | <Keyboard>/upArrow | {KM}
        b: Move2 | P | down | <Keyboard>/s | {KM}
        b: Move2 | P | down | <Keyboard>/downArrow | {KM}
        b: Move2 | P | left | <Keyboard>/a | {KM}
        b: Move2 | P | left | <Keyboard>/leftArrow | {KM}
        b: Move2 | P | right | <Keyboard>/d | {KM}
        b: Move2 | P | right | <Keyboard>/rightArrow | {KM}
        b: Look | - |  | <Gamepad>/rightStick | ;Gamepad
        b: Look | - |  | <Pointer>/delta | ;{KM}
        b: MoveButton | C | 1D Axis | 1DAxis |
        b: MoveButton | P | negative | <Keyboard>/a | {KM}
        b: MoveButton | P | positive | <Keyboard>/d | {KM}
        b: Jump | - |  | <Keyboard>/space | {KM}
        b: Ability1 | - |  | <Keyboard>/leftShift | {KM}
        b: Shoot | - |  | <Keyboard>/6 | {KM}
        b: Attack | - |  | <Mouse>/leftButton | {KM}
        b: Switch | - |  | <Keyboard>/q | {KM}
        b: Crouch | - |  | <Keyboard>/s | {KM}
        b: Crouch | - |  | <Joystick>/stick/down | {KM}
        b: ScrollWheel | - |  | <Mouse>/scroll | {KM}
        b: Use | - |  | <Keyboard>/u | {KM}
        map: UI
        a: Navigate | PassThrough | Vector2 |  | no
        a: Submit | Button | Button |  | no
        a: Cancel | Button | Button |  | no
        a: Point | PassThrough | Vector2 |  | yes
        a: Click | PassThrough | Button |  | yes
        a: ScrollWheel | PassThrough | Vector2 |  | no
        a: MiddleClick | PassThrough | Button |  | no
        a: Interact | Button | Button |  | no
        a: TrackedDevicePosition | PassThrough | Vector3 |  | no
        a: TrackedDeviceOrientation | PassThrough | Quaternion |  | no
        a: TouchScreen | PassThrough | Vector2 |  | no
        b: Navigate | C | Gamepad | 2DVector |
        b: Navigate | P | up | <Gamepad>/leftStick/up | ;Gamepad
        b: Navigate | P | up | <Gamepad>/rightStick/up | ;Gamepad
        b: Navigate | P | down | <Gamepad>/leftStick/down | ;Gamepad
        b: Navigate | P | down | <Gamepad>/rightStick/down | ;Gamepad
        b: Navigate | P | left | <Gamepad>/leftStick/left | ;Gamepad
        b: Navigate | P | left | <Gamepad>/rightStick/left | ;Gamepad
        b: Navigate | P | right | <Gamepad>/leftStick/right | ;Gamepad
        b: Navigate | P | right | <Gamepad>/rightStick/right | ;Gamepad
        b: Navigate | - |  | <Gamepad>/dpad | ;Gamepad
        b: Navigate | C | Joystick | 2DVector |
        b: Navigate | C | Keyboard | 2DVector |
        b: Navigate | P | up | <Keyboard>/w | {KM}
        b: Navigate | P | up | <Keyboard>/upArrow | {KM}
        b: Navigate | P | down | <Keyboard>/s | {KM}
        b: Navigate | P | down | <Keyboard>/downArrow | {KM}
        b: Navigate | P | left | <Keyboard>/a | {KM}
        b: Navigate | P | left | <Keyboard>/leftArrow | {KM}
        b: Navigate | P | right | <Keyboard>/d | {KM}
        b: Navigate | P | right | <Keyboard>/rightArrow | {KM}
        b: Submit | - |  | */{"{Submit}"} | {KM};Gamepad
        b: Submit | - |  | <Keyboard>/enter | {KM}
        b: Cancel | - |  | */{"{Cancel}"} | {KM};Gamepad
        b: Point | - |  | <Mouse>/position | {KM}
        b: Point | - |  | <Pen>/position | {KM}
        b: Click | - |  | <Mouse>/leftButton | ;{KM}
        b: Click | - |  | <Pen>/tip | ;{KM}
        b: ScrollWheel | - |  | <Mouse>/scroll | ;{KM}
        b: MiddleClick | - |  | <Mouse>/middleButton | ;{KM}
        b: Interact | - |  | <Keyboard>/x | ;{KM}
        b: TouchScreen | - |  | <Touchscreen>/position |
        b: TouchScreen | - |  | <Mouse>/position | {KM}
        map: Switch Weapon
        a: Katana | Button | Button |  | no
        a: Punch | Button | Button |  | no
        a: Handgun | Button | Button |  | no
        b: Katana | - |  | <Keyboard>/1 | {KM}
        b: Punch | - |  | <Keyboard>/2 | {KM}
        b: Handgun | - |  | <Keyboard>/3 | {KM}
        map: Inventory
        a: PlayerStat | Button | Button |  | no
        a: Inventory | Button | Button |  | no
        a: Setting | Button | Button |  | no
        a: Slot 1 | Button | Button |  | no
        a: Slot 2 | Button | Button |  | no
        a: Slot 3 | Button | Button |  | no
        a: Slot 4 | Button | Button |  | no
        a: Slot 5 | Button | Button |  | no
        a: Item 1 | Button | Button |  | no
        a: Switch Right | Button | Button |  | no
        a: Switch Left | Button | Button |  | no
        b: PlayerStat | - |  | <Keyboard>/e | {KM}
        b: Inventory | - |  | <Keyboard>/i | {KM}
        b: Setting | - |  | <Keyboard>/escape | {KM}
        b: Setting | - |  | <Gamepad>/start | Gamepad
        b: Slot 1 | - |  | <Keyboard>/1 | {KM}
        b: Slot 2 | - |  | <Keyboard>/2 | {KM}
        b: Slot 3 | - |  | <Keyboard>/3 | {KM}
        b: Slot 4 | - |  | <Keyboard>/4 | {KM}
        b: Slot 5 | - |  | <Keyboard>/5 | {KM}
        b: Item 1 | - |  | <Keyboard>/6 | {KM}
        b: Switch Right | - |  | <Gamepad>/dpad/right | Gamepad
        b: Switch Left | - |  | <Gamepad>/dpad/left | Gamepad
        map: Cursor
        a: Move | Value | Vector2 |  | yes
        b: Move | C | 2D Vector | 2DVector |
        b: Move | P | up | <Keyboard>/w |
        b: Move | P | down | <Keyboard>/s |
        b: Move | P | left | <Keyboard>/a |
        b: Move | P | right | <Keyboard>/d |
        b: Move | C | 2D Vector | 2DVector |
        b: Move | P | up | <Gamepad>/buttonNorth |
        b: Move | P | down | <Gamepad>/buttonSouth |
        b: Move | P | left | <Gamepad>/dpad/left |
        b: Move | P | right | <Gamepad>/dpad/right | Gamepad
        s: Keyboard&Mouse | Keyboard&Mouse | <Keyboard>,<Mouse>
        s: Gamepad | Gamepad | <Gamepad>
        """;

    /// <summary>
    /// Compared as plain text with the groups of a binding, so the order of the names counts, as
    /// does the absence of a leading semicolon.
    /// </summary>
    private const string All = "Keyboard&Mouse;Gamepad;Touch;Joystick;XR";

    private static readonly string LobbyTable = $"""
        map: UI
        a: Navigate | Button | Button |  | no
        a: Submit | Button | Button |  | no
        a: Cancel | Button | Button |  | no
        a: Point | PassThrough | Vector2 |  | yes
        a: Click | PassThrough | Button |  | yes
        a: ScrollWheel | PassThrough | Vector2 |  | no
        a: MiddleClick | PassThrough | Button |  | no
        a: RightClick | PassThrough | Button |  | no
        a: TrackedDevicePosition | PassThrough | Vector3 |  | no
        a: TrackedDeviceOrientation | PassThrough | Quaternion |  | no
        a: Reset | Button | Button |  | no
        a: Next | Button | Button |  | no
        a: Preveus | Button | Button |  | no
        b: Navigate | C | Gamepad | 2DVector |
        b: Navigate | P | up | <Gamepad>/leftStick/up | ;Gamepad
        b: Navigate | P | up | <Gamepad>/rightStick/up | ;Gamepad
        b: Navigate | P | down | <Gamepad>/leftStick/down | ;Gamepad
        b: Navigate | P | down | <Gamepad>/rightStick/down | ;Gamepad
        b: Navigate | P | left | <Gamepad>/leftStick/left | ;Gamepad
        b: Navigate | P | left | <Gamepad>/rightStick/left | ;Gamepad
        b: Navigate | P | right | <Gamepad>/leftStick/right | ;Gamepad
        b: Navigate | P | right | <Gamepad>/rightStick/right | ;Gamepad
        b: Navigate | - |  | <Gamepad>/dpad | ;Gamepad
        b: Navigate | C | Joystick | 2DVector |
        b: Navigate | P | up | <Joystick>/stick/up | Joystick
        b: Navigate | P | down | <Joystick>/stick/down | Joystick
        b: Navigate | P | left | <Joystick>/stick/left | Joystick
        b: Navigate | P | right | <Joystick>/stick/right | Joystick
        b: Navigate | C | Keyboard | 2DVector |
        b: Navigate | P | up | <Keyboard>/w | {KM}
        b: Navigate | P | up | <Keyboard>/upArrow | {KM}
        b: Navigate | P | down | <Keyboard>/s | {KM}
        b: Navigate | P | down | <Keyboard>/downArrow | {KM}
        b: Navigate | P | left | <Keyboard>/a | {KM}
        b: Navigate | P | left | <Keyboard>/leftArrow | {KM}
        b: Navigate | P | right | <Keyboard>/d | {KM}
        b: Navigate | P | right | <Keyboard>/rightArrow | {KM}
        b: Submit | - |  | <Keyboard>/enter | {All}
        b: Submit | - |  | <Gamepad>/buttonSouth |
        b: Cancel | - |  | <Keyboard>/backspace | {All}
        b: Point | - |  | <Mouse>/position | {KM}
        b: Point | - |  | <Pen>/position | {KM}
        b: Point | - |  | <Touchscreen>/touch*/position | Touch
        b: Click | - |  | <Mouse>/leftButton | ;{KM}
        b: Click | - |  | <Pen>/tip | ;{KM}
        b: Click | - |  | <Touchscreen>/touch*/press | Touch
        b: Click | - |  | <XRController>/trigger | XR
        b: ScrollWheel | - |  | <Mouse>/scroll | ;{KM}
        b: MiddleClick | - |  | <Mouse>/middleButton | ;{KM}
        b: RightClick | - |  | <Mouse>/rightButton | ;{KM}
        b: TrackedDevicePosition | - |  | <XRController>/devicePosition | XR
        b: TrackedDeviceOrientation | - |  | <XRController>/deviceRotation | XR
        b: Reset | - |  | <Mouse>/rightButton |
        b: Next | - |  | <Keyboard>/d |
        b: Next | - |  | <Gamepad>/dpad/right |
        b: Preveus | - |  | <Keyboard>/a |
        b: Preveus | - |  | <Gamepad>/dpad/left |
        """;

    /// <summary>
    /// Each value serves twice: it selects the definition to test, and it is the name that
    /// definition must report.
    /// </summary>
    public static TheoryData<string> Wrappers => new() { "PlayerInputController", "LobbyInteractions" };

    /// <summary>
    /// Runs once per definition. As both sides are lists of strings in a fixed order, a missing,
    /// extra or moved row fails just as a changed field does, and the failure points at the first
    /// line that differs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Built_in_definition_matches_the_design_table(string wrapper)
    {
        // Any value other than PlayerInputController falls through to the lobby definition, so a
        // further wrapper needs its own branch here and in the id test.
        var (def, table) = wrapper == "PlayerInputController"
            ? (PlayerInputController.Definition, PlayerTable)
            : (LobbyInteractions.Definition, LobbyTable);

        Assert.Equal(wrapper, def.Name);
        Assert.Equal(Expected(table), Describe(def));
    }

    /// <summary>
    /// Resource names are matched whole and with case, so the lower-case "input" in the middle
    /// matters. Moving or renaming an embedded file usually changes its resource name, and this
    /// test shows that directly instead of through a failed read elsewhere.
    /// </summary>
    [Fact]
    public void Embedded_texts_are_in_the_assembly_under_their_resource_names()
    {
        // The assembly is reached through a game type, because the texts are embedded there and
        // not in the test assembly.
        var names = typeof(PlayerInputController).Assembly.GetManifestResourceNames();
        Assert.Contains("Lanternvale.Game.input.PlayerInputController.inputactions", names);
        Assert.Contains("Lanternvale.Game.input.LobbyInteractions.inputactions", names);
    }

    /// <summary>
    /// The tables say nothing about ids, so they are checked here. Ids of maps, actions and
    /// bindings go into one list, which means a binding may not reuse the id of an action either.
    /// Uniqueness is required within one definition, not across the two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Every_binding_names_an_action_and_every_map_and_action_has_a_unique_id(string wrapper)
    {
        var def = wrapper == "PlayerInputController" ? PlayerInputController.Definition : LobbyInteractions.Definition;
        var ids = new List<string>();
        foreach (var m in def.Maps)
        {
            ids.Add(m.Id);
            ids.AddRange(m.Actions.Select(a => a.Id));
            // A binding without an id is not caught here but below, where Guid.TryParse returns
            // false for null.
            ids.AddRange(m.Bindings.Select(b => b.Id!));
            // The action is looked up by name in the binding's own map. A ScrollWheel binding in
            // the UI map therefore needs a ScrollWheel action in that map; the one in Controller
            // does not count.
            Assert.All(m.Bindings, b => Assert.Contains(m.Actions, a => a.Name == b.Action));
        }
        // The id is passed as the failure message, so a malformed one shows up in the test output.
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// Splits on the line feed and trims each line, which also removes a carriage return, so the
    /// line endings of the source file make no difference. Lines that are blank after that are
    /// dropped.
    /// </summary>
    private static List<string> Expected(string table) =>
        table.Split('\n').Select(l => Normalise(l.Trim())).Where(l => l.Length > 0).ToList();

    /// <summary>
    /// Trims the fields, joins them again with " | " and cuts empty fields off the end. "b: Move |
    /// C | 1D AXIS | Dpad |" becomes "b: Move | C | 1D AXIS | Dpad", the same text Describe gives
    /// for a binding without groups. Empty fields in the middle stay, as in "b: Jump | - |  |
    /// &lt;Keyboard&gt;/space | Keyboard&amp;Mouse", so a value cannot slip into the neighbouring
    /// column unnoticed.
    /// </summary>
    private static string Normalise(string line) =>
        string.Join(" | ", line.Split('|').Select(p => p.Trim())).TrimEnd(' ', '|');

    /// <summary>
    /// Writes a definition in the row format of the tables. It keeps the order of the parsed lists
    /// and sorts nothing, because order is part of what is compared. Properties that are null come
    /// out as empty text and so equal an empty field in a table.
    /// </summary>
    private static List<string> Describe(ActionSetDefinition def)
    {
        var lines = new List<string>();
        foreach (var m in def.Maps)
        {
            lines.Add("map: " + m.Name);
            // All actions of a map are written before its first binding, as in the tables. The
            // initial state check becomes "yes" or "no".
            foreach (var a in m.Actions)
                lines.Add(Normalise($"a: {a.Name} | {a.Type} | {a.ExpectedControlType} | {a.Interactions} | {(a.InitialStateCheck ? "yes" : "no")}"));
            foreach (var b in m.Bindings)
            {
                // The composite flag is asked first, then the part flag; a binding with neither is
                // a plain one and gets "-". The space binding of Jump, for example, has an empty
                // name and gives "b: Jump | - |  | <Keyboard>/space | Keyboard&Mouse".
                string kind = b.IsComposite ? "C" : b.IsPartOfComposite ? "P" : "-";
                lines.Add(Normalise($"b: {b.Action} | {kind} | {b.Name} | {b.Path} | {b.Groups}"));
            }
        }
        // Schemes belong to the whole definition and not to a map, so they follow after all maps.
        // Devices are joined by commas without spaces, as in "<Keyboard>,<Mouse>", and an optional
        // one gets a question mark. No table row has that mark, so a device that became optional
        // would fail the comparison.
        foreach (var s in def.ControlSchemes)
            lines.Add(Normalise($"s: {s.Name} | {s.BindingGroup} | {string.Join(",", s.Devices.Select(d => d.ControlPath + (d.IsOptional ? "?" : "")))}"));
        return lines;
    }
}
