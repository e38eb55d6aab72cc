using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var window = new EmptyWindow();
window.Run();

/// <summary>Opens a window the size of the game's, clears it once, presents it and quits.</summary>
sealed class EmptyWindow : Game
{
    readonly GraphicsDeviceManager _graphics;

    public EmptyWindow()
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
        };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        Exit();   // as the game does with --frames 1: the frame is still presented
        base.Draw(gameTime);
    }
}
