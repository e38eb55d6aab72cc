using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// --seconds N keeps the window open and clearing for N seconds (memory measurements); else one frame.
int at = Array.IndexOf(args, "--seconds");
double seconds = at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : 0;
using var window = new EmptyWindow(args.Contains("--report-first-frame"), seconds);
window.Run();

/// <summary>Opens a window the size of the game's, clears it once, presents it and quits.</summary>
sealed class EmptyWindow : Game
{
    readonly GraphicsDeviceManager _graphics;
    readonly bool _report;
    readonly TimeSpan _open;
    bool _reported;

    public EmptyWindow(bool report, double seconds)
    {
        _report = report;
        _open = TimeSpan.FromSeconds(seconds);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
        };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (gameTime.TotalGameTime >= _open) Exit();   // as the game does with --frames 1: the frame is still presented
        base.Draw(gameTime);
    }

    // The same report as the game's --report-first-frame, so start-up is measured alike.
    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_report || _reported) return;
        _reported = true;
        Console.WriteLine("first frame shown at " + (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10);
    }
}
