using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using StbImageSharp;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lanternvale.Tests.Window;

/// <summary>
/// Child-process side: the real window with a world and an interface under a screen cover that
/// carries a caption. Reads back what the window shows on a covered frame and compares it with
/// the full picture of the same frame; counts the textures the window holds while the cover hides
/// a sprite added under it, and after the cover lifts. Prints one line per finding.
/// </summary>
static class CoverProbe
{
    // drawn frames: the window has its size well before the first look
    const int Look = 40, AddSprite = 45, Lift = 55, Done = 65;

    public static readonly Color CoverColor = Color.FromBytes(0x0d, 0x0b, 0x1a);
    public static readonly Color CaptionColor = Color.FromBytes(0xf0, 0xc0, 0x40);

    sealed class LookingHost(Runtime runtime, Action<LookingHost> afterDraw)
        : DesktopHost(runtime, new HostOptions { Fullscreen = false, FollowFocus = false }, rt => rt.Scenes.LoadNow("Covered"))
    {
        public int Drawn;

        protected override void Draw(XnaGameTime gameTime)
        {
            base.Draw(gameTime);
            afterDraw(this);
        }

        /// <summary>The picture as the window is about to show it.</summary>
        public XnaColor[] WindowPicture()
        {
            var p = Picture;
            var pixels = new XnaColor[p.Width * p.Height];
            GraphicsDevice.GetBackBufferData(new XnaRectangle(p.X, p.Y, p.Width, p.Height), pixels, 0, pixels.Length);
            return pixels;
        }
    }

    public static int Run()
    {
        var folder = Environment.GetEnvironmentVariable(DesktopProbe.OutVariable);
        if (string.IsNullOrEmpty(folder)) return 2;
        using var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.InMemory(log) });
        UiImage cover = null!;
        runtime.Scenes.Register("Covered", b =>
        {
            var camera = b.Create("Camera").AddComponent<Camera>();
            camera.AssetsPixelsPerUnit = 16f;
            camera.Background = Color.FromBytes(0x30, 0x50, 0x70);
            var tree = b.Create("Tree");
            tree.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(Solid("tree", Color.FromBytes(0x20, 0x90, 0x30)), 16);
            b.Create("Sign").AddComponent<WorldText>().Text = "Under the cover";

            var menu = b.Create("Menu").AddComponent<Canvas>();
            menu.ReferenceResolution = new Vector2(640, 360);
            var panel = b.Create("Panel", menu.Transform);
            panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
            panel.AddComponent<UiImage>().Color = Color.FromBytes(0x50, 0x40, 0x60);

            var top = b.Create("Transition").AddComponent<Canvas>();
            top.ReferenceResolution = new Vector2(640, 360);
            top.SortOrder = 1000;
            var coverObject = b.Create("Cover", top.Transform);
            coverObject.AddComponent<UiRect>().Stretch();
            cover = coverObject.AddComponent<UiImage>();
            cover.Color = CoverColor;
            var caption = b.Create("Caption", top.Transform);
            caption.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(200, 24));
            var label = caption.AddComponent<UiLabel>();
            label.Text = "Loading";
            label.FontSize = 16;
            label.Color = CaptionColor;
        });

        string shot = Path.Combine(folder, "covered.png");
        XnaColor[]? seen = null;
        int texturesBefore = -1, texturesCovered = -1, texturesLifted = -1;
        // counted in drawn frames: a slow start has several updates run before one draw
        using var host = new LookingHost(runtime, h =>
        {
            h.Drawn++;
            if (h.Drawn == Look)
            {
                seen = h.WindowPicture();
                // nothing under the cover moves, so the next update's full picture is this one's
                h.RequestScreenshot(shot);
            }
            if (h.Drawn == AddSprite)
            {
                texturesBefore = h.Textures.Count;
                var stone = runtime.CreateObject("Stone");
                stone.Transform.Position = new Vector3(3, 0, 0);
                stone.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(Solid("stone", Color.FromBytes(0x80, 0x80, 0x80)), 16);
            }
            if (h.Drawn == Lift)
            {
                texturesCovered = h.Textures.Count;
                cover.Color = Color.Clear;
            }
            if (h.Drawn == Done)
            {
                texturesLifted = h.Textures.Count;
                h.Exit();
            }
        });
        host.Run();

        if (seen == null || !File.Exists(shot)) return 3;
        var full = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int differing = 0, caption = 0;
        for (int i = 0; i < seen.Length; i++)
        {
            var c = seen[i];
            if (c.R != full.Data[i * 4] || c.G != full.Data[i * 4 + 1] || c.B != full.Data[i * 4 + 2]) differing++;
            if (c.R > 200 && c.G > 150 && c.B < 120) caption++;
        }
        Console.WriteLine($"covered frame {full.Width}x{full.Height}: {differing} pixels differ from the full picture, {caption} caption pixels");
        Console.WriteLine($"textures before {texturesBefore}, covered {texturesCovered}, lifted {texturesLifted}");
        return 0;
    }

    static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, color);
        return t;
    }
}
