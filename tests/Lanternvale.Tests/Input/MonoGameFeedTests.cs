/*
 * Feeds keyboard states to the input system and reads the player's actions, with no window or
 * scene. FeedKeyboard has to come before Update in each frame, since the actions are read after
 * both.
 */
using System.Numerics;
using Lanternvale.Engine.Desktop.Input;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;
using Microsoft.Xna.Framework.Input;

namespace Lanternvale.Tests.Input;

/// <summary>The window's device feed, given device states as the framework reports them.</summary>
public class MonoGameFeedTests
{
    static (InputSystem input, MonoGameInputFeed feed, PlayerInputController player) Setup()
    {
        var input = new InputSystem();
        var feed = new MonoGameInputFeed(window: null);
        var player = new PlayerInputController(input);
        // Enables the two actions these tests read.
        player.Controller.Move.Enable();
        player.Controller.Jump.Enable();
        return (input, feed, player);
    }

    [Fact]
    public void Real_keys_drive_the_actions()
    {
        var (input, feed, player) = Setup();
        feed.FeedKeyboard(input, new KeyboardState(Keys.D, Keys.Space));
        input.Update(0.016);
        Assert.Equal(1f, player.Controller.Move.ReadValue<Vector2>().X);
        Assert.True(player.Controller.Jump.Triggered);

        // An empty state after one with D held is a change, so it counts as letting go.
        feed.FeedKeyboard(input, new KeyboardState());
        input.Update(0.033);
        Assert.Equal(0f, player.Controller.Move.ReadValue<Vector2>().X);
    }

    [Fact]
    public void A_scripted_press_holds_until_the_real_key_changes()
    {
        var (input, feed, player) = Setup();
        feed.FeedKeyboard(input, new KeyboardState());
        input.Update(0.016);

        input.Virtual.Press("<Keyboard>/a");
        // The times run from 0.032 to 0.096, after the first 0.016 and before the later 0.2. The
        // real state stays empty throughout, and an unchanged state must not release the scripted
        // key.
        for (int frame = 0; frame < 5; frame++)
        {
            feed.FeedKeyboard(input, new KeyboardState());   // nothing real happens
            input.Update(0.016 * (frame + 2));
            Assert.Equal(-1f, player.Controller.Move.ReadValue<Vector2>().X);
        }

        // The real key going down and up again takes over.
        feed.FeedKeyboard(input, new KeyboardState(Keys.A));
        // The real press of a key already held by script makes the following empty state a real
        // release, which ends the movement.
        input.Update(0.2);
        feed.FeedKeyboard(input, new KeyboardState());
        input.Update(0.25);
        Assert.Equal(0f, player.Controller.Move.ReadValue<Vector2>().X);
    }
}
