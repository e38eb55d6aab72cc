/*
 * Checks by reflection that each listed input wrapper has a typed member for whatever its
 * definition text declares. The test reads the static Definition, walks its maps, actions and
 * schemes, and looks each one up on the wrapper type under the identifier that Id makes from its
 * name. It works on types alone, with no wrapper instance and no input system, so a mismatch is
 * reported by the name of the missing member.
 */
using System.Reflection;
using System.Text;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Tests.Input;

/// <summary>The wrappers are written from their definition texts: every map, action and scheme has its typed member.</summary>
public class GeneratedWrapperTests
{
    public static TheoryData<Type, string> Wrappers => new()
    {
        { typeof(PlayerInputController), "PlayerInputController.inputactions" },
        { typeof(LobbyInteractions), "LobbyInteractions.inputactions" },
    };

    /// <summary>
    /// Keeps letters, digits and underscores and drops the rest, so "Keyboard&amp;Mouse" becomes
    /// KeyboardMouse and "Slot 1" becomes Slot1.
    /// </summary>
    static string Id(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name) if (char.IsLetterOrDigit(c) || c == '_') sb.Append(c);
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Every_map_action_and_scheme_of_the_definition_has_its_typed_member(Type wrapper, string file)
    {
        var definition = (ActionSetDefinition)wrapper.GetProperty("Definition", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        Assert.EndsWith(file, definition.Document);
        Assert.NotEmpty(definition.Maps);
        foreach (var map in definition.Maps)
        {
            var view = wrapper.GetProperty(Id(map.Name))?.PropertyType;
            Assert.True(view != null, $"no view of map \"{map.Name}\"");
            var receiver = wrapper.GetNestedType("I" + Id(map.Name) + "Actions");
            Assert.True(receiver != null, $"no receiver interface for \"{map.Name}\"");
            foreach (var action in map.Actions)
            {
                Assert.True(view!.GetProperty(Id(action.Name))?.PropertyType == typeof(NamedAction), $"\"{map.Name}\" has no action \"{action.Name}\"");
                Assert.NotNull(receiver!.GetMethod("On" + Id(action.Name)));
            }
            // The loop finds missing methods; equal counts also rule out a receiver method that no
            // action stands behind.
            Assert.Equal(map.Actions.Count, receiver!.GetMethods().Length);
        }
        foreach (var scheme in definition.ControlSchemes)
            Assert.True(wrapper.GetProperty(Id(scheme.Name) + "Scheme") != null, $"no property for scheme \"{scheme.Name}\"");
    }
}
