/*
 * Checks reading controllers and override sets from JSON, both the values a good file yields and
 * the error a bad one raises. The malformed cases start from the valid samples in AnimationScene,
 * change one piece of text, and expect a ContentException carrying the file and the path of the
 * offending field. The last test goes through AnimationLibrary and real files in a temporary
 * folder, where the order of loading matters.
 */
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Tests.Animation;

public class ContentTests
{
    /// <summary>
    /// Only a name passed to the parser, which gets its text separately. Inside this class it hides
    /// System.IO.File, so the folder test writes that type out in full.
    /// </summary>
    const string File = "content/data/animation/Player.json";

    [Fact]
    public void The_sample_controller_reads_as_written()
    {
        var c = AnimationScene.Parse();
        Assert.Equal("Player", c.Name);
        Assert.Equal(new[] { "isRunning", "movementSpeed", "Attack 1", "Speedy" }, c.Parameters.Select(p => p.Name));
        Assert.Equal(AnimationParameterType.Trigger, c.FindParameter("Attack 1")!.Type);
        var layer = Assert.Single(c.Layers);
        Assert.Equal("Idle", layer.DefaultState.Name);
        Assert.Equal(5, layer.States.Count);
        Assert.Single(layer.AnyStateTransitions);
        var attack = c.FindClip("Attack")!;
        Assert.False(attack.Loop);
        // Attack has no length in the JSON; 4 frames at 10 a second give 0.4. Cover, with tracks
        // and no frames, states its own length of 1 instead.
        Assert.Equal(0.4f, attack.Length, 5);
        Assert.Equal(new[] { "Attack", "AttackDone" }, attack.Events.Select(e => e.Function));
        Assert.Equal(1f, c.FindClip("Cover")!.Length);
        var toIdle = layer.FindState("Attack")!.Transitions.Single();
        Assert.Equal(1f, toIdle.ExitTime);
        // An exit time is enough by itself. A transition with neither an exit time nor conditions
        // is an error, as one of the broken cases shows.
        Assert.Empty(toIdle.Conditions);
    }

    /// <summary>
    /// The sort must be stable: Late and AlsoLate share 0.5 s and keep their file order, after
    /// First at 0.1 and Second at 0.2.
    /// </summary>
    [Fact]
    public void Clip_events_come_in_time_order_and_a_shared_time_keeps_the_file_order()
    {
        const string json = """
            { "kind": "controller",
              "clips": [ { "name": "Swing", "length": 1, "events": [
                  { "time": 0.5, "function": "Late" }, { "time": 0.1, "function": "First" },
                  { "time": 0.5, "function": "AlsoLate" }, { "time": 0.2, "function": "Second" } ] } ],
              "states": [ { "name": "Swing", "clip": "Swing" } ] }
            """;
        var swing = AnimationContent.ParseController("Swing", json, "Swing.json").FindClip("Swing")!;
        Assert.Equal(new[] { "First", "Second", "Late", "AlsoLate" }, swing.Events.Select(e => e.Function));
    }

    // Each case breaks the sample in one place; the error must name the file and that field.
    public static TheoryData<string, string, string> BrokenControllers => new()
    {
        { "\"kind\": \"controller\",", "\"kind\": \"controller\"", "" },                                                        // not JSON any more
        { "\"kind\": \"controller\",", "", "kind" },
        { "\"kind\": \"controller\"", "\"kind\": \"overrides\"", "kind" },
        { "{ \"name\": \"Speedy\", \"type\": \"float\", \"default\": 2.5 }", "{ \"name\": \"isRunning\", \"type\": \"float\" }", "parameters[3].name" },
        { "\"type\": \"trigger\"", "\"type\": \"signal\"", "parameters[2].type" },
        { "\"frameRate\": 4, \"loop\": true, \"frames\": [ \"idle-0\"", "\"frameRate\": 0, \"loop\": true, \"frames\": [ \"idle-0\"", "clips[0].frameRate" },
        { "{ \"time\": 0.4, \"function\": \"AttackDone\"", "{ \"time\": 0.9, \"function\": \"AttackDone\"", "clips[2].events[1].time" },
        { "\"length\": 1, \"tracks\"", "\"tracks\"", "clips[3].length" },
        { "{ \"name\": \"Run\", \"clip\": \"Run\" }", "{ \"name\": \"Run\", \"clip\": \"Sprint\" }", "states[1].clip" },
        { "{ \"name\": \"Empty\" }", "{ \"name\": \"Idle\" }", "states[4].name" },
        { "\"defaultState\": \"Idle\"", "\"defaultState\": \"Sleep\"", "defaultState" },
        { "{ \"from\": \"Attack\", \"to\": \"Idle\", \"exitTime\": 1 }", "{ \"from\": \"Attack\", \"to\": \"Home\", \"exitTime\": 1 }", "transitions[1].to" },
        { "{ \"from\": \"Attack\", \"to\": \"Idle\", \"exitTime\": 1 }", "{ \"from\": \"Attack\", \"to\": \"Idle\" }", "transitions[1].conditions" },
        { "\"parameter\": \"isRunning\", \"mode\": \"if\"", "\"parameter\": \"isRunning\", \"mode\": \"greater\", \"value\": 1", "transitions[2].conditions[0].mode" },
        { "\"parameter\": \"isRunning\", \"mode\": \"if\"", "\"parameter\": \"isWalking\", \"mode\": \"if\"", "transitions[2].conditions[0].parameter" },
        { "{ \"fromAnyState\": true, \"to\": \"Attack\"", "{ \"fromAnyState\": true, \"from\": \"Idle\", \"to\": \"Attack\"", "transitions[0].from" },
        { "\"loop\": true, \"frames\": [ \"run-0\"", "\"looping\": true, \"frames\": [ \"run-0\"", "clips[1].looping" },
        { "{ \"time\": 1, \"value\": 1 }", "{ \"time\": -1, \"value\": 1 }", "clips[3].tracks[0].keys[1].time" },
    };

    /// <summary>
    /// A row gives the text to find, its replacement and the field path expected in the error.
    /// Indices in the paths count from 0, so a repeated isRunning in the fourth parameter is
    /// reported as parameters[3].name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_malformed_controller_is_rejected_naming_the_file_and_the_field(string find, string replace, string field)
    {
        // Without this check, a reworded sample would make Replace do nothing, and the failure
        // would look like a parser that accepts bad input.
        Assert.Contains(find, AnimationScene.Controller);
        // Replace changes every match, so a search text has to occur once to break one place. The
        // one for "mode": "if" includes the closing quote and so leaves the "ifNot" transition
        // alone.
        var json = AnimationScene.Controller.Replace(find, replace);
        var e = Assert.Throws<ContentException>(() => AnimationController.Parse("Player", json, File));
        Assert.Equal(File, e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith(File, e.Message);
    }

    /// <summary>
    /// The cases are an unknown base controller, a replaced clip the base does not have, a
    /// replacement clip found nowhere, and a frame that is a number.
    /// </summary>
    [Theory]
    [InlineData("\"controller\": \"Player\"", "\"controller\": \"Villager\"", "controller")]
    [InlineData("\"Idle\": \"Idle Armed\"", "\"Jump\": \"Idle Armed\"", "overrides.Jump")]
    [InlineData("\"Idle\": \"Idle Armed\"", "\"Idle\": \"Idle Sword\"", "overrides.Idle")]
    [InlineData("\"frames\": [ \"armed-0\", \"armed-1\" ]", "\"frames\": [ \"armed-0\", 7 ]", "clips[0].frames[1]")]
    public void A_malformed_override_set_is_rejected_naming_the_file_and_the_field(string find, string replace, string field)
    {
        var controller = AnimationScene.Parse();
        Assert.Contains(find, AnimationScene.ArmedOverrides);
        var json = AnimationScene.ArmedOverrides.Replace(find, replace);
        // The lookup knows the name "Player" alone; "Villager" gives null, which the parser must
        // report against the controller field.
        var e = Assert.Throws<ContentException>(() =>
            AnimationOverrideSet.Parse("Armed", json, "content/data/animation/Armed.json", n => n == "Player" ? controller : null));
        Assert.Equal("content/data/animation/Armed.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_folder_loads_controllers_before_the_override_sets_that_name_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // "Armed" sorts before "Player": the loader still reads the controller first
            System.IO.File.WriteAllText(Path.Combine(folder, "Armed.json"), AnimationScene.ArmedOverrides);
            System.IO.File.WriteAllText(Path.Combine(folder, "Player.json"), AnimationScene.Controller);
            var library = new AnimationLibrary();
            library.LoadFolder(folder);
            var player = library.GetController("Player");
            var armed = library.GetOverrideSet("Armed");
            // The set points at the library's own controller instance rather than at a second
            // parse of it.
            Assert.Same(player, armed.BaseController);
            Assert.Equal("Idle Armed", armed.ReplacementFor("Idle")!.Name);
            // Cover has no entry under "overrides", and null says that the base clip stays in use.
            Assert.Null(armed.ReplacementFor("Cover"));

            System.IO.File.WriteAllText(Path.Combine(folder, "Broken.json"), "{ \"kind\": \"controller\", \"states\": [] }");
            // A fresh library reads the whole folder again. Player and Armed are still valid, so
            // the empty states list in Broken.json is what stops it.
            var e = Assert.Throws<ContentException>(() => new AnimationLibrary().LoadFolder(folder));
            Assert.EndsWith("Broken.json", e.File);
            Assert.Equal("states", e.Field);
        }
        finally { Directory.Delete(folder, true); }
    }
}
