/*
 * Checks that action definitions in JSON are read correctly and that broken ones are refused with
 * a helpful message. Fixture files are parsed on their own to count their contents, and also
 * turned into live sets driven by a rig to show that composites, buttons and holds work as
 * written. The malformed cases pair a bad text with fragments of the location and problem that the
 * exception must report.
 */
using Lanternvale.Engine.Input;

namespace Lanternvale.Engine.Tests.Input;

public class DefinitionParserTests
{
    /// <summary>
    /// Starts from the folder of the test build and not from the working directory, so the fixtures
    /// must be copied to the output under Input/fixtures.
    /// </summary>
    private static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Input", "fixtures", name));

    /// <summary>
    /// Each row gives the map names in file order, then the number of actions and of bindings
    /// summed over all maps. The names are compared with case, so "PLayerLook" has to stay spelled
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData("character-controls.inputactions", "PlayerMovement,PlayerActions,PLayerLook", 8, 29)]
    [InlineData("platformer-controls.inputactions", "Player", 2, 4)]
    public void Files_written_by_other_tools_parse(string file, string maps, int actions, int bindings)
    {
        var def = ActionSetDefinition.Parse(Fixture(file), file);

        Assert.Equal(maps.Split(','), def.Maps.Select(m => m.Name));
        Assert.Equal(actions, def.Maps.Sum(m => m.Actions.Count));
        Assert.Equal(bindings, def.Maps.Sum(m => m.Bindings.Count));
        Assert.Empty(def.ControlSchemes);
    }

    /// <summary>
    /// Goes from file text to running actions. One is looked up by map and name, the other by name
    /// alone, and throwIfNotFound makes a renamed action fail here with a clear error and not later
    /// on a null.
    /// </summary>
    [Fact]
    public void A_parsed_file_plays_its_composite_and_button()
    {
        var rig = new InputRig();
        var set = ActionSet.FromJson(Fixture("platformer-controls.inputactions"), "platformer", rig.System);
        set.Enable();
        var running = set.FindAction("Player/Running", throwIfNotFound: true)!;
        var jumping = set.FindAction("Jumping", throwIfNotFound: true)!;

        rig.Devices.Press("<Keyboard>/a");
        rig.Devices.Press("<Keyboard>/space");
        rig.Step();
        Assert.Equal(-1f, running.ReadValue<float>());
        Assert.True(jumping.Triggered);

        rig.Step();
        Assert.False(jumping.Triggered); // held, not pressed again
        Assert.Equal(-1f, running.ReadValue<float>());
    }

    /// <summary>
    /// The hold completes through passing time and not through a new key event, so the clock is
    /// advanced with StepSeconds. The action may not have performed after about 0.3 seconds and
    /// must have after about 0.5, so the duration has to lie between the two.
    /// </summary>
    [Fact]
    public void A_hold_binding_from_a_file_performs_only_after_its_duration()
    {
        var rig = new InputRig();
        var set = ActionSet.FromJson(Fixture("character-controls.inputactions"), "character", rig.System);
        var block = set.FindAction("PlayerActions/Block", true)!;
        block.Enable();
        var rec = new Recorder(block);

        rig.Devices.Press("<Keyboard>/leftShift");
        rig.Step();
        Assert.Equal(ActionPhase.Started, block.Phase);
        rig.StepSeconds(0.3);
        Assert.DoesNotContain(rec.Log, l => l.StartsWith("performed"));
        rig.StepSeconds(0.2);
        Assert.Equal(ActionPhase.Performed, block.Phase);

        // Once performed, the hold ends with a single canceled entry, and the log also shows that
        // it performed only once while the key stayed down.
        rig.Devices.Release("<Keyboard>/leftShift");
        rig.Step();
        Assert.Equal(new[] { "started 1", "performed 1", "canceled 0" }, rec.Log);
    }

    /// <summary>
    /// Extra fields sit at several depths, and one holds a nested object with an array, so the
    /// parser must skip a whole value and not just one token. The fields around them still have to
    /// arrive.
    /// </summary>
    [Fact]
    public void Unknown_fields_are_ignored()
    {
        var def = ActionSetDefinition.Parse("""
            { "name": "X", "version": 3, "maps": [ { "name": "M", "colour": "red",
              "actions": [ { "name": "A", "type": "Button", "extra": { "deep": [1, 2] } } ],
              "bindings": [ { "path": "<Keyboard>/a", "action": "A", "flags": 7 } ] } ],
              "controlSchemes": [ { "name": "K", "bindingGroup": "K", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false, "isOR": false, "note": "x" } ] } ] }
            """);
        Assert.Equal("A", def.Maps[0].Actions[0].Name);
        Assert.Equal("<Keyboard>", def.ControlSchemes[0].Devices[0].ControlPath);
    }

    public static TheoryData<string, string, string> Malformed => new()
    {
        { "", "line 1", "empty" },
        { "{ \"maps\": [ { \"name\": \"M\", ", "line 1", "not valid JSON" },
        { "{ \"maps\": [\n  { \"name\": \"M\" }\n  { \"name\": \"N\" } ] }", "line 3", "not valid JSON" },
        { "[1, 2]", "top level", "expected an object" },
        { "{ \"maps\": {} }", "field \"maps\"", "expected an array" },
        { "{ \"maps\": [ 5 ] }", "maps[0]", "expected a map object" },
        { "{ \"maps\": [ { \"actions\": [] } ] }", "maps[0], field \"name\"", "non-empty name" },
        { "{ \"maps\": [ { \"name\": \"M\" }, { \"name\": \"m\" } ] }", "maps[1] \"m\"", "a second map named" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Toggle\" } ] } ] }",
            "map \"M\" (maps[0]), action \"A\" (actions[0]), field \"type\"", "unknown action type \"Toggle\"" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }",
            "actions[1] \"A\"", "a second action named \"A\"" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"initialStateCheck\": \"yes\" } ] } ] }",
            "action \"A\" (actions[0]), field \"initialStateCheck\"", "expected true or false, found the string \"yes\"" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"interactions\": \"Press(behavior=\" } ] } ] }",
            "action \"A\" (actions[0]), field \"interactions\"", "missing ')'" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"interactions\": \"Press(behavior=two)\" } ] } ] }",
            "field \"interactions\"", "parameter \"behavior\" of \"Press\" must be a number" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/a\", \"action\": \"B\" } ] } ] }",
            "map \"M\" (maps[0]), bindings[0] \"<Keyboard>/a\", field \"action\"", "no action \"B\"" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" } ], \"bindings\": [ { \"name\": \"up\", \"path\": \"<Keyboard>/w\", \"action\": \"A\", \"isPartOfComposite\": true } ] } ] }",
            "bindings[0] \"up\"", "no composite binding before it" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" } ], \"bindings\": [ { \"name\": \"c\", \"path\": \"2DVector\", \"action\": \"A\", \"isComposite\": true }, { \"name\": \"upp\", \"path\": \"<Keyboard>/w\", \"action\": \"A\", \"isPartOfComposite\": true } ] } ] }",
            "bindings[1] \"upp\", field \"name\"", "not a part of a 2D vector composite" },
        { "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" } ], \"bindings\": [ { \"name\": \"c\", \"path\": \"1DAxis\", \"action\": \"A\", \"isComposite\": true }, { \"name\": \"left\", \"path\": \"<Keyboard>/a\", \"action\": \"A\", \"isPartOfComposite\": true } ] } ] }",
            "bindings[1] \"left\"", "not a part of a 1D axis composite" },
        { "{ \"maps\": [ { \"name\": \"M\", \"bindings\": [ { \"path\": \"x\", \"isComposite\": true, \"isPartOfComposite\": true } ] } ] }",
            "bindings[0] \"x\"", "both a composite and a part" },
        { "{ \"maps\": [ { \"name\": \"M\", \"bindings\": [ { \"path\": 12 } ] } ] }",
            "bindings[0], field \"path\"", "expected a string, found the number 12" },
        { "{ \"controlSchemes\": [ { \"name\": \"K\", \"devices\": [ { \"isOptional\": true } ] } ] }",
            "control scheme \"K\" (controlSchemes[0]), devices[0], field \"devicePath\"", "missing or empty device path" },
        { "{ \"controlSchemes\": [ { \"name\": \"K\" }, { \"name\": \"K\" } ] }", "controlSchemes[1] \"K\"", "a second control scheme" },
    };

    /// <summary>
    /// Location and problem are matched by fragment, so wording around them may change, but the
    /// document name must be exact and open the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_is_rejected_saying_what_and_where(string text, string where, string what)
    {
        // Assert.Throws accepts only this exact type, so even a plain JSON syntax error has to be
        // turned into an ActionDefinitionException.
        var e = Assert.Throws<ActionDefinitionException>(() => ActionSetDefinition.Parse(text, "broken.inputactions"));

        Assert.Equal("broken.inputactions", e.Document);
        Assert.Contains(where, e.Location);
        Assert.Contains(what, e.Problem);
        Assert.StartsWith("broken.inputactions: ", e.Message);
    }
}
