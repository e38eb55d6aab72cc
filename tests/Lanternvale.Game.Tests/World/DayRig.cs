/*
 * Builds a small headless world with a player hub, a clock wired to its icon, readout and sky, and
 * whatever a test adds to the same scene. The constructor makes the host first and then describes
 * the scene; the optional callback runs last in that description, when the clock is already wired.
 * Kind makes a tree kind that needs no scene, Tree places a tree of such a kind from inside the
 * callback, and PassTime carries the clock over a chosen moment. Disposing the rig disposes its
 * host.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.World;
using Lanternvale.Game.Tests.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Tests.World;

/// <summary>A small world for the clock, the trees and the interaction points: a hub, a clock with its icon and one sky.</summary>
sealed class DayRig : IDisposable
{
    public readonly TestHost Host;
    /// <summary>
    /// The fields marked null! are assigned inside the scene callback, so they hold nothing until
    /// it has run.
    /// </summary>
    public PlayerHub Hub = null!;
    public DateTimeSystem Clock = null!;
    public UiImage Icon = null!;
    public UiLabel Readout = null!;
    public SpriteRenderer Sky = null!;
    public readonly Sprite Morning = Pic("morning"), Day = Pic("day"), Evening = Pic("evening"), Night = Pic("night");
    public readonly Sprite Clear = Pic("clear"), Dusk = Pic("dusk"), Dark = Pic("dark");

    /// <summary>
    /// The pictures share the square's texture, rect and pivot, so only the instance or the name
    /// tells them apart.
    /// </summary>
    static Sprite Pic(string name) => new(name, Sprite.Square.Texture, Sprite.Square.Rect, Sprite.Square.Pivot, 16f);

    public Runtime Runtime => Host.Runtime;

    /// <param name="dataFolder">A store on the disk there, shared by the rigs given the same folder (runs one after another).</param>
    public DayRig(Action<SceneBuilder, DayRig>? more = null, string? dataFolder = null)
    {
        // Set before the scene is described, because the callback may reach for the host, for
        // example to fill its store.
        Host = new TestHost(dataFolder: dataFolder);
        Host.LoadScene("Day", b =>
        {
            var r = b.Runtime;
            Hub = SceneRig.Hub(r, new Vector3(0, 1, 0));
            var clockObj = b.Create("Clock");
            var canvas = b.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var iconObj = b.Create("Icon", canvas.Transform);
            Icon = iconObj.AddComponent<UiImage>();
            var textObj = b.Create("Readout", canvas.Transform);
            Readout = textObj.AddComponent<UiLabel>();
            Sky = b.Create("Sky").AddComponent<SpriteRenderer>();
            Clock = clockObj.AddComponent<DateTimeSystem>();
            Clock.image = Icon;
            Clock.clockText = Readout;
            (Clock.sprite1, Clock.sprite2, Clock.sprite3, Clock.sprite4) = (Morning, Day, Evening, Night);
            (Clock.langitCerah, Clock.langitSore, Clock.langitMalam) = (Clear, Dusk, Dark);
            Clock.Sky = new[] { Sky };
            Clock.player = Hub;
            more?.Invoke(b, this);
        });
    }

    /// <summary>Puts the clock half a frame before <paramref name="t"/> and plays one frame.</summary>
    public void PassTime(float t)
    {
        // Where the clock gains one frame's length per step, this goes from half a frame short of
        // t to half a frame past it, so a test does not hang on float equality.
        Clock.currentTime = t - TestHost.FrameDelta / 2f;
        Host.Step();
    }

    /// <summary>A fruit kind whose fruit is an "Apple" pickup (sprite, body, collider).</summary>
    public static TreeSO Kind(string name = "Apple Tree", int max = 5, string fruitName = "Apple") => new()
    {
        Name = name,
        fruit = new ItemSO { Name = fruitName, itemName = fruitName, sprite = Pic("apple") },
        fruitPrefab = new Template("Fruit", r =>
        {
            var o = r.CreateObject("Fruit");
            var sprite = o.AddComponent<SpriteRenderer>();
            var body = o.AddComponent<PhysicsBody>();
            // Without gravity, switching the body on does not by itself pull the fruit away.
            body.GravityScale = 0f;
            var box = o.AddComponent<BoxCollider>();
            var item = o.AddComponent<Item>();
            item.sprite = sprite;
            item.rb = body;
            item.collider = box;
            return o;
        }),
        maxFruit = max,
    };

    /// <summary>
    /// Call this while the scene is being built, as it needs the builder. The number of points is
    /// independent of the kind's maximum.
    /// </summary>
    public FruitTree Tree(SceneBuilder b, TreeSO kind, int points, float x = 20f)
    {
        var o = b.Create("Tree " + kind.Name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var spawn = new Transform?[points];
        for (int i = 0; i < points; i++)
        {
            var p = b.Create("Point " + i, o.Transform);
            // Points stand one unit apart, three above the tree: with x = 20, point 1 is at (21,
            // 3).
            p.Transform.LocalPosition = new Vector3(i, 3, 0);
            spawn[i] = p.Transform;
        }
        var tree = o.AddComponent<FruitTree>();
        tree.fruitTree = kind;
        tree.spawnPoints = spawn;
        return tree;
    }

    public void Dispose() => Host.Dispose();
}
