/*
 * Checks that Enter pressed together with Alt is held back from the game until it is released,
 * first on the key itself and then on the start menu. Keyboard states go to one MonoGameInputFeed
 * frame by frame, each followed by an update. The same feed must serve the whole sequence, since
 * it has to remember the chord after Alt is let go.
 */
using Lanternvale.Engine.Desktop.Input;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;
using Microsoft.Xna.Framework.Input;

namespace Lanternvale.Tests.Input;

/// <summary>Alt+Enter switches fullscreen in the window and must never reach the game as Enter.</summary>
public class FullscreenChordTests
{
    static readonly KeyboardState None = new();
    static readonly KeyboardState Alt = new(Keys.LeftAlt);
    static readonly KeyboardState AltEnter = new(Keys.LeftAlt, Keys.Enter);
    static readonly KeyboardState RightAltEnter = new(Keys.RightAlt, Keys.Enter);
    static readonly KeyboardState Enter = new(Keys.Enter);

    /// <summary>
    /// Both arrays in a row have the same length, one entry per frame. In the second row Enter is
    /// held alone in frames 2 and 3 and still counts as up, because it went down under Alt.
    /// </summary>
    public static TheoryData<KeyboardState[], bool[]> Sequences => new()
    {
        // what the keyboard reports, frame by frame, and whether the game sees Enter down
        { new[] { Alt, AltEnter, AltEnter, Alt, None }, new[] { false, false, false, false, false } },
        { new[] { Alt, RightAltEnter, Enter, Enter, None }, new[] { false, false, false, false, false } },   // Alt let go first
        { new[] { Alt, AltEnter, None, Enter, None }, new[] { false, false, false, true, false } },          // a later Enter is the game's
        { new[] { Enter, None }, new[] { true, false } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Enter_pressed_with_Alt_stays_up_for_the_game_until_it_is_let_go(KeyboardState[] frames, bool[] seen)
    {
        var input = new InputSystem();
        var feed = new MonoGameInputFeed(window: null);
        var enter = input.Devices.Keyboard.GetKey("enter")!;
        for (int i = 0; i < frames.Length; i++)
        {
            feed.FeedKeyboard(input, frames[i]);
            // Update takes the running time, not the length of a frame: 0.016, then 0.032 and so
            // on.
            input.Update(0.016 * (i + 1));
            Assert.True(seen[i] == enter.IsPressed, $"frame {i}: Enter seen {enter.IsPressed}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Alt_Enter_on_the_start_menu_presses_no_button(bool chord)
    {
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        host.Step(2);
        // Play must be selected beforehand, or the chord case would pass merely because Enter had
        // nothing to press.
        Assert.Equal(StartMenuScene.PlayButton, host.Runtime.UI.CurrentSelection!.Owner.Name);

        var feed = new MonoGameInputFeed(window: null);
        var frames = chord ? new[] { Alt, AltEnter, AltEnter, Alt, None } : new[] { Enter, None };
        foreach (var state in frames)
        {
            feed.FeedKeyboard(host.Runtime.Input, state);
            host.Step();
        }
        // Enter alone plays (behind the covering transition); the chord leaves the menu as it was
        bool left = host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu, 3f);
        // With the chord the wait runs out and gives false; with Enter alone the scene changes and
        // it gives true.
        Assert.Equal(!chord, left);
    }
}
