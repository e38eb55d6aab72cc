/*
 * Parses the embedded input definitions and checks which binding paths fail to reach a control.
 * The shipped texts must have none; the other tests put one wrong path into a copy of the text and
 * expect exactly that one back, with the names needed to find it.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Tests.Input;

/// <summary>Every control path of the authored definitions reaches a control; a typo is reported by file, map, action and path.</summary>
public class DefinitionPathTests
{
    [Fact]
    public void Every_path_of_both_authored_definitions_resolves()
    {
        Assert.Empty(PlayerInputController.Definition.UnresolvedBindings);
        Assert.Empty(LobbyInteractions.Definition.UnresolvedBindings);
    }

    [Theory]
    [InlineData("<Keyboard/space")]      // the missing '>'
    [InlineData("<Keybord>/space")]      // no such device
    [InlineData("<Keyboard>/spcae")]     // no such key
    [InlineData("<Keyboard>/space/up")]  // a key has no parts
    [InlineData("Keyboard/space")]
    public void A_typo_in_a_path_is_reported_with_file_map_action_and_path(string typo)
    {
        // Swaps the path in the raw text, so the search string must match the spacing of the
        // embedded file. If it matched nothing, no path would be broken and Assert.Single would
        // fail.
        var text = EmbeddedDefinitions.ReadText(PlayerInputController.DefinitionResource)
            .Replace("\"path\": \"<Keyboard>/space\"", $"\"path\": \"{typo}\"");
        var definition = ActionSetDefinition.Parse(text, "PlayerInputController.inputactions");
        var bad = Assert.Single(definition.UnresolvedBindings);
        Assert.Equal(("PlayerInputController.inputactions", "Controller", "Jump", typo), (bad.Document, bad.Map, bad.Action, bad.Path));

        var log = new Log { WriteToConsole = false };
        // Report must turn the one bad binding into one error line. Console output is off, so the
        // line is read from the log object.
        EmbeddedDefinitions.Report(definition, log);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        foreach (var part in new[] { "PlayerInputController.inputactions", "\"Controller\"", "\"Jump\"", $"\"{typo}\"" })
            Assert.Contains(part, line.Message);
    }

    [Fact]
    public void A_typo_in_the_lobby_definition_names_its_map_and_action()
    {
        // Only the Submit action uses this path in the lobby text, so a single replaced binding is
        // expected.
        var text = EmbeddedDefinitions.ReadText(LobbyInteractions.DefinitionResource)
            .Replace("\"path\": \"<Gamepad>/buttonSouth\"", "\"path\": \"<Gamepad>/buttonSouht\"");
        var bad = Assert.Single(ActionSetDefinition.Parse(text, "LobbyInteractions.inputactions").UnresolvedBindings);
        Assert.Equal(("UI", "Submit", "<Gamepad>/buttonSouht"), (bad.Map, bad.Action, bad.Path));
    }
}
