using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Levels;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Soak;

/// <summary>
/// A random player over every registered scene: presses and releases of every bound control, random
/// stick, pointer, scroll and touch values, checked after every frame for exceptions, error lines,
/// non-finite positions and velocities, a player outside the level and a growing world. Short in the
/// normal test run; LANTERNVALE_SOAK_FRAMES sets the frames per scene for a long one.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    const int ShortFrames = 1500;
    const float BoundsMargin = 4f;      // tiles beside the map a body may reach (a jump past the edge wall)
    const float SkyMargin = 40f;        // tiles above the map a jump may carry it

    static int FramesPerScene =>
        int.TryParse(Environment.GetEnvironmentVariable("LANTERNVALE_SOAK_FRAMES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : ShortFrames;

    static int BaseSeed =>
        int.TryParse(Environment.GetEnvironmentVariable("LANTERNVALE_SOAK_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n : 20261224;

    /// <summary>Every scene the game registers, as it grows.</summary>
    public static TheoryData<string> Scenes()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        var names = new TheoryData<string>();
        for (int i = 0; i < host.Runtime.Scenes.Count; i++) names.Add(host.Runtime.Scenes.NameOf(i));
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_random_player_breaks_nothing(string scene)
    {
        int seed = BaseSeed ^ StableHash(scene);
        var random = new Random(seed);
        var host = Start(scene, seed);

        var controls = BoundControls(host);
        Assert.NotEmpty(controls.Buttons);
        var bounds = LevelBounds();
        var bodies = new List<PhysicsBody>();
        var healths = new List<PlayerHealth>();
        int frames = FramesPerScene, refills = 0, sceneChanges = 0, peakObjects = 0, earlyPeak = 0, quits = 0;
        string current = scene;
        long heapEarly = 0;
        float playerLeft = float.MaxValue, playerRight = float.MinValue;
        var recent = new Queue<string>();

        for (int frame = 0; frame < frames; frame++)
        {
            Act(host, random, controls, recent);
            try
            {
                host.Step();
            }
            catch (Exception e)
            {
                Assert.Fail($"{scene}, seed {seed}, frame {frame} in '{current}': {e}\nlast input: {string.Join("; ", recent)}");
            }
            string where = $"{scene}, seed {seed}, frame {frame} in '{host.Runtime.Scenes.ActiveScene.Name}'";
            if (host.Runtime.Scenes.ActiveScene.Name != current)
            {
                current = host.Runtime.Scenes.ActiveScene.Name;
                sceneChanges++;
            }

            Assert.True(host.Log.ErrorCount == 0, $"{where}: error line \"{host.Log.LastError}\"");

            var objects = host.Runtime.Objects;
            foreach (var obj in objects)
            {
                var p = obj.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{where}: '{obj.Name}' is at {p}");
            }
            bodies.Clear();
            host.Runtime.FindAll(bodies);
            foreach (var body in bodies)
            {
                var v = body.Velocity;
                Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{where}: '{body.Owner.Name}' moves at {v}");
            }

            var player = host.Runtime.FindWithTag(GameLayers.PlayerTag);
            if (player != null && bounds.TryGetValue(current, out var box))
            {
                var p = player.Transform.Position;
                playerLeft = Math.Min(playerLeft, p.X);
                playerRight = Math.Max(playerRight, p.X);
                Assert.True(p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y,
                    $"{where}: the player is at {p}, outside the level {box.Min}–{box.Max}\nlast input: {string.Join("; ", recent)}");
            }
            // A dead random player learns nothing: bring it back, as a respawn would.
            healths.Clear();
            host.Runtime.FindAll(healths);
            foreach (var health in healths)
            {
                if (health.currentHealth > 0 && health.currentStamina > 0) continue;
                health.currentHealth = health.Health;
                health.currentStamina = health.Stamina;
                health.GetComponent<Engine.Animation.AnimationStateMachine>()?.SetBool("Die", false);
                refills++;
            }

            peakObjects = Math.Max(peakObjects, objects.Count);
            if (frame == frames / 4)
            {
                earlyPeak = peakObjects;
                heapEarly = GC.GetTotalMemory(forceFullCollection: true);
            }
            // Quitting ends a real run: start the game again where this soak began.
            if (host.Runtime.QuitRequested)
            {
                host.Dispose();
                host = Start(scene, seed + ++quits);
                controls.Held.Clear();
                current = scene;
            }
        }
        host.Dispose();

        long heapLate = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"{scene}: {frames} frames, seed {seed}, 0 exceptions, {refills} refills, {sceneChanges} scene changes, {quits} quits, "
            + $"peak {peakObjects} objects (first quarter {earlyPeak}), heap {heapEarly / 1024} KB → {heapLate / 1024} KB, "
            + (playerRight >= playerLeft ? $"player x {playerLeft:F1} to {playerRight:F1}" : "no player"));
        // The input reaches the game: a player that was there got moved about.
        if (playerRight >= playerLeft) Assert.True(playerRight - playerLeft > 1f, $"{scene}: the player never moved ({playerLeft} to {playerRight})");
        // Steady world: effects and drops come and go, they do not pile up.
        Assert.True(peakObjects <= earlyPeak * 2 + 50, $"{scene}: objects grew from {earlyPeak} to {peakObjects}");
        // The heap is shared with tests running beside this one: only a long run, alone, can judge it.
        if (frames >= 20 * ShortFrames)
            Assert.True(heapLate - heapEarly < 64L << 20, $"{scene}: the heap grew from {heapEarly} to {heapLate} bytes");
    }

    static TestHost Start(string scene, int seed)
    {
        var host = new TestHost(seed);
        GameContent.Register(host.Runtime);
        host.Runtime.Audio.Output = null;   // the test recorder keeps every sound: the heap figure is the game's
        host.Runtime.Input.Devices.AddGamepad();
        host.Runtime.Scenes.LoadNow(scene);
        return host;
    }

    sealed record Controls(List<string> Buttons, List<string> Axes, List<string> Vectors)
    {
        public List<string> Held { get; } = new();
    }

    // Every control a binding of either action set reaches, by the path the virtual devices take.
    static Controls BoundControls(TestHost host)
    {
        var buttons = new SortedSet<string>(StringComparer.Ordinal);
        var axes = new SortedSet<string>(StringComparer.Ordinal);
        var vectors = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var definition in new[] { PlayerInputController.Definition, LobbyInteractions.Definition })
            foreach (var map in definition.Maps)
                foreach (var binding in map.Bindings)
                {
                    if (binding.IsComposite || string.IsNullOrEmpty(binding.Path)) continue;
                    InputControl control;
                    try { control = host.Devices.Control(binding.Path); }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException) { continue; }
                    (control.Kind switch
                    {
                        ControlValueKind.Button => buttons,
                        ControlValueKind.Axis => axes,
                        ControlValueKind.Vector2 => vectors,
                        _ => null,
                    })?.Add(binding.Path);
                }
        return new Controls(buttons.ToList(), axes.ToList(), vectors.ToList());
    }

    static void Act(TestHost host, Random random, Controls controls, Queue<string> recent)
    {
        void Note(string what)
        {
            recent.Enqueue(what);
            if (recent.Count > 12) recent.Dequeue();
        }
        var devices = host.Devices;
        // Fingers press a key now and then and let go after a while: a few keys down at once, as a
        // player holds them (with most keys down, left and right would cancel out for good).
        if (random.Next(3) == 0)
        {
            var path = controls.Buttons[random.Next(controls.Buttons.Count)];
            if (!controls.Held.Contains(path))
            {
                controls.Held.Add(path);
                devices.Press(path);
                Note("press " + path);
            }
        }
        for (int i = controls.Held.Count - 1; i >= 0; i--)
        {
            if (random.Next(20) != 0) continue;
            devices.Release(controls.Held[i]);
            Note("release " + controls.Held[i]);
            controls.Held.RemoveAt(i);
        }
        if (controls.Axes.Count > 0 && random.Next(8) == 0)
        {
            var path = controls.Axes[random.Next(controls.Axes.Count)];
            devices.Set(path, (float)random.NextDouble());
            Note("set " + path);
        }
        if (controls.Vectors.Count > 0 && random.Next(4) == 0)
        {
            var path = controls.Vectors[random.Next(controls.Vectors.Count)];
            var value = path.Contains("position", StringComparison.OrdinalIgnoreCase)
                ? new Vector2(random.Next(-20, 1300), random.Next(-20, 740))
                : path.Contains("scroll", StringComparison.OrdinalIgnoreCase)
                    ? new Vector2(0, random.Next(-3, 4) * 120)
                    : new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            devices.Set(path, value);
            Note($"set {path} {value}");
        }
        if (random.Next(40) == 0)
        {
            // Text fields (a name at first run) take characters, not key presses.
            var text = random.Next(4) == 0 ? "\b" : ((char)('a' + random.Next(26))).ToString();
            devices.Type(text);
            Note("type " + (text == "\b" ? "backspace" : text));
        }
        if (random.Next(30) == 0)
        {
            devices.Touch(0, new Vector2(random.Next(0, 1280), random.Next(0, 720)));
            Note("touch");
        }
        else if (random.Next(20) == 0)
        {
            devices.Lift(0);
            Note("lift");
        }
    }

    // The box each level scene's bodies must stay in: the map, a margin beside it and the sky above.
    static Dictionary<string, (Vector2 Min, Vector2 Max)> LevelBounds()
    {
        var bounds = new Dictionary<string, (Vector2, Vector2)>(StringComparer.Ordinal);
        foreach (var map in LevelFiles.All(ContentLibrary.Default))
            bounds[map.Scene] = (new Vector2(-BoundsMargin, -BoundsMargin), new Vector2(map.Width + BoundsMargin, map.Height + SkyMargin));
        return bounds;
    }

    static int StableHash(string text)
    {
        int h = 17;
        foreach (var c in text) h = h * 31 + c;
        return h;
    }
}
