using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Levels;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Soak;

/// <summary>
/// A random player over every registered scene: presses and releases of every bound control, random
/// stick, pointer, scroll and touch values; deaths now and then, with hits, doors and towers thrown at
/// the player while dying; and now and then the game killed and started again on its store. Checked
/// after every frame for exceptions, error lines, non-finite positions and velocities, a player outside
/// the level, a growing world and stuck states (no health and no death under way, a death or a cover
/// that does not end, a player frozen for good); after every restart, that each tree hangs the count
/// the killed run stored. Short in the normal test run; LANTERNVALE_SOAK_FRAMES sets the frames per
/// scene for a long one.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    const int ShortFrames = 1500;
    const float BoundsMargin = 4f;      // tiles beside the map a body may reach (a jump past the edge wall)
    const float SkyMargin = 40f;        // tiles above the map a jump may carry it

    // Seconds of game time: a death is 0.7 s of falling and 2 s of respawn; the cover of a respawn and
    // the sleep it starts lasts 3 s, a door's a second or two; a player frozen at a conversation or a
    // window is let go by the next press of the right key, which a random player makes within seconds.
    const float DyingLimit = 8f, CoveredLimit = 12f, FrozenLimit = 90f;
    // On average, frames between: a fatal hit, a kill of the whole game.
    const int DeathEvery = 900, KillEvery = 2500;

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

    /// <summary>What a soak did and saw, for its closing line.</summary>
    sealed class Tally
    {
        public int Deaths, Respawns, HitsWhileDying, DoorsWhileDying, Kills, Quits, SceneChanges, TreesChecked, Nights;
        public float LongestDeath, LongestCover, LongestFreeze;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_random_player_breaks_nothing(string scene)
    {
        int seed = BaseSeed ^ StableHash(scene);
        var random = new Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Soak(scene, seed, random, folder);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    void Soak(string scene, int seed, Random random, string folder)
    {
        var host = Start(scene, seed, folder);
        var controls = BoundControls(host);
        Assert.NotEmpty(controls.Buttons);
        var bounds = LevelBounds();
        var bodies = new List<PhysicsBody>();
        var doors = new List<SceneDoor>();
        var towers = new List<TowerSelector>();
        var tally = new Tally();
        int frames = FramesPerScene, peakObjects = 0;
        // the most objects seen in each scene, in the first half and in the second
        var earlyPeaks = new Dictionary<string, int>(StringComparer.Ordinal);
        var latePeaks = new Dictionary<string, int>(StringComparer.Ordinal);
        string current = scene;
        long heapEarly = 0;
        float playerLeft = float.MaxValue, playerRight = float.MinValue;
        float dyingFor = 0, coveredFor = 0, frozenFor = 0;
        bool wasDying = false;
        DateTimeSystem? clock = null;
        int clockDay = 0;
        var recent = new Queue<string>();
        var events = new Queue<string>();   // what happened lately: scene changes, deaths, covers, restarts

        for (int frame = 0; frame < frames; frame++)
        {
            Act(host, random, controls, recent);
            var health = host.Runtime.FindFirst<PlayerHealth>();
            // even a short soak sees a death: a third of the way in, if none came by itself
            if (health != null && frame >= frames / 3 && tally.Deaths == 0 && !health.IsDying)
            {
                health.TakeDamage(health.currentHealth + 1);
                Note(events, "fatal hit");
            }
            if (health != null) Mischief(host, random, health, doors, towers, tally, events);
            double before = host.Time.Time;
            try
            {
                host.Step();
            }
            catch (Exception e)
            {
                Assert.Fail($"{scene}, seed {seed}, frame {frame} in '{current}': {e}\nlast input: {string.Join("; ", recent)}");
            }
            float passed = (float)(host.Time.Time - before);
            string where = $"{scene}, seed {seed}, frame {frame} in '{host.Runtime.Scenes.ActiveScene.Name}'";
            string last = $"\nlast input: {string.Join("; ", recent)}\nlately: {string.Join("; ", events)}";
            if (host.Runtime.Scenes.ActiveScene.Name != current)
            {
                current = host.Runtime.Scenes.ActiveScene.Name;
                tally.SceneChanges++;
                Note(events, $"frame {frame}: now in '{current}'");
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
                    $"{where}: the player is at {p}, outside the level {box.Min}–{box.Max}{last}");
            }

            // ---- stuck states ----
            // a shell that came with this frame's load starts on the next one: its bars are not filled yet
            health = host.Runtime.FindFirst<PlayerHealth>() is { Started: true } started ? started : null;
            bool dying = health != null && health.IsDying;
            if (health != null)
                Assert.True(health.currentHealth > 0 && health.currentStamina > 0 || dying,
                    $"{where}: health {health.currentHealth}, stamina {health.currentStamina}, and no death under way{last}");
            // nights: every day the clock turns, in bed, after a fall or at midnight
            var nowClock = DateTimeSystem.instance;
            if (nowClock != null && nowClock == clock && nowClock.currentDay > clockDay) tally.Nights += nowClock.currentDay - clockDay;
            clock = nowClock;
            clockDay = nowClock?.currentDay ?? 0;
            if (dying && !wasDying) { tally.Deaths++; Note(events, $"frame {frame}: dying"); }
            if (!dying && wasDying) { tally.Respawns++; Note(events, $"frame {frame}: back on its feet"); }
            wasDying = dying;
            dyingFor = dying ? dyingFor + passed : 0;
            var hub = host.Runtime.FindFirst<Player>();
            frozenFor = hub != null && !hub.rb.Simulated ? frozenFor + passed : 0;
            bool covered = host.Runtime.Find<TransitionManager>() is { IsCovering: true };
            if (covered && coveredFor == 0 && passed > 0) Note(events, $"frame {frame}: covered");
            coveredFor = covered ? coveredFor + passed : 0;
            tally.LongestDeath = Math.Max(tally.LongestDeath, dyingFor);
            tally.LongestCover = Math.Max(tally.LongestCover, coveredFor);
            tally.LongestFreeze = Math.Max(tally.LongestFreeze, frozenFor);
            Assert.True(dyingFor <= DyingLimit, $"{where}: dying for {dyingFor:F1} s{last}");
            Assert.True(coveredFor <= CoveredLimit, $"{where}: the screen covered for {coveredFor:F1} s{last}");
            Assert.True(frozenFor <= FrozenLimit, $"{where}: the player frozen for {frozenFor:F1} s{last}");

            peakObjects = Math.Max(peakObjects, objects.Count);
            var peaks = frame < frames / 2 ? earlyPeaks : latePeaks;
            peaks[current] = Math.Max(peaks.GetValueOrDefault(current), objects.Count);
            if (frame == frames / 4) heapEarly = GC.GetTotalMemory(forceFullCollection: true);

            // Quitting ends a real run: start the game again where this soak began. Now and then the game
            // is killed instead, with only what its store has on the disk to go on.
            bool quit = host.Runtime.QuitRequested;
            if (quit || random.Next(KillEvery) == 0 || frame == frames / 2 && tally.Kills == 0)
            {
                if (quit)
                {
                    host.Runtime.Shutdown();
                    tally.Quits++;
                }
                else tally.Kills++;
                Note(events, $"frame {frame}: {(quit ? "quit" : "killed")}, started again");
                host.Dispose();
                var stored = PreferenceStore.Open(DataFolderStore(folder), new Log { WriteToConsole = false });
                host = Start(scene, seed + tally.Quits * 7919 + tally.Kills, folder);
                tally.TreesChecked += TreesHangWhatWasStored(host, stored, where);
                controls.Held.Clear();
                current = scene;
                wasDying = false;
                dyingFor = coveredFor = frozenFor = 0;
            }
        }
        host.Dispose();

        long heapLate = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"{scene}: {frames} frames, seed {seed}, 0 exceptions, 0 stuck states; {tally.Deaths} deaths, {tally.Respawns} respawns, "
            + $"{tally.HitsWhileDying} hits and {tally.DoorsWhileDying} doors or towers while dying, {tally.Kills} kills and {tally.Quits} quits "
            + $"(restarted, {tally.TreesChecked} trees hanging what was stored), {tally.SceneChanges} scene changes, {tally.Nights} nights; "
            + $"longest death {tally.LongestDeath:F1} s, cover {tally.LongestCover:F1} s, freeze {tally.LongestFreeze:F1} s; "
            + $"peak {peakObjects} objects ({string.Join(", ", earlyPeaks.Select(p => $"{p.Key} {p.Value} → {latePeaks.GetValueOrDefault(p.Key)}"))}), "
            + $"heap {heapEarly / 1024} KB → {heapLate / 1024} KB, "
            + (playerRight >= playerLeft ? $"player x {playerLeft:F1} to {playerRight:F1}" : "no player"));
        // The input reaches the game: a player that was there got moved about.
        if (playerRight >= playerLeft) Assert.True(playerRight - playerLeft > 1f, $"{scene}: the player never moved ({playerLeft} to {playerRight})");
        // Steady world: effects and drops come and go, they do not pile up: each scene seen in both halves
        // holds no more objects in the second than twice the first.
        foreach (var (seen, early) in earlyPeaks)
            if (latePeaks.TryGetValue(seen, out var late))
                Assert.True(late <= early * 2 + 50, $"{scene}: objects in '{seen}' grew from {early} to {late}");
        // The heap is shared with tests running beside this one: only a long run, alone, can judge it.
        if (frames >= 20 * ShortFrames)
            Assert.True(heapLate - heapEarly < 64L << 20, $"{scene}: the heap grew from {heapEarly} to {heapLate} bytes");
    }

    // What the world throws at a player: now and then a fatal blow; while dying, more blows, and the
    // doors and towers of the scene used on top of the death.
    static void Mischief(TestHost host, Random random, PlayerHealth health, List<SceneDoor> doors, List<TowerSelector> towers,
        Tally tally, Queue<string> recent)
    {
        if (!health.IsDying)
        {
            if (random.Next(DeathEvery) == 0)
            {
                health.TakeDamage(health.currentHealth + random.Next(1, 50));
                Note(recent, "fatal hit");
            }
            return;
        }
        if (random.Next(12) == 0)
        {
            health.TakeDamage(random.Next(1, 200));
            tally.HitsWhileDying++;
            Note(recent, "hit while dying");
        }
        if (random.Next(40) != 0) return;
        doors.Clear();
        towers.Clear();
        host.Runtime.FindAll(doors);
        host.Runtime.FindAll(towers);
        int pick = random.Next(doors.Count + towers.Count + 1);
        if (pick < doors.Count)
        {
            doors[pick].Use();
            Note(recent, "door while dying: " + doors[pick].Owner.Name);
        }
        else if (pick < doors.Count + towers.Count)
        {
            var tower = towers[pick - doors.Count];
            tower.Open();
            tower.Travel();
            Note(recent, "tower while dying: " + tower.Owner.Name);
        }
        else return;
        tally.DoorsWhileDying++;
    }

    // A run started on a store its killed forerunner left: every tree of the first scene hangs the
    // count that store holds (up to its kind's maximum), not an earlier one nor none.
    static int TreesHangWhatWasStored(TestHost host, PreferenceStore stored, string where)
    {
        int checkedTrees = 0;
        foreach (var tree in host.Runtime.FindAll<FruitTree>())
        {
            var kind = tree.fruitTree!;
            int count = stored.GetInt(PrefKeys.TreeFruit(kind.fruit!.itemName), PrefKeys.DefaultTreeFruit);
            Assert.True(kind.currentFruit == Math.Clamp(count, 0, kind.maxFruit),
                $"{where}, restarted: {kind.Name} counts {kind.currentFruit}, the store held {count}");
            checkedTrees++;
        }
        return checkedTrees;
    }

    static string DataFolderStore(string folder) => Engine.Platform.DataFolder.StorePath(folder);

    static TestHost Start(string scene, int seed, string folder)
    {
        var host = new TestHost(seed, dataFolder: folder);
        GameContent.Register(host.Runtime);
        host.Runtime.Audio.Output = null;   // the test recorder keeps every sound: the heap figure is the game's
        host.Runtime.Input.Devices.AddGamepad();
        host.Runtime.Scenes.LoadNow(scene);
        host.Step();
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

    static void Note(Queue<string> recent, string what)
    {
        recent.Enqueue(what);
        if (recent.Count > 12) recent.Dequeue();
    }

    static void Act(TestHost host, Random random, Controls controls, Queue<string> recent)
    {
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
                Note(recent, "press " + path);
            }
        }
        for (int i = controls.Held.Count - 1; i >= 0; i--)
        {
            if (random.Next(20) != 0) continue;
            devices.Release(controls.Held[i]);
            Note(recent, "release " + controls.Held[i]);
            controls.Held.RemoveAt(i);
        }
        if (controls.Axes.Count > 0 && random.Next(8) == 0)
        {
            var path = controls.Axes[random.Next(controls.Axes.Count)];
            devices.Set(path, (float)random.NextDouble());
            Note(recent, "set " + path);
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
            Note(recent, $"set {path} {value}");
        }
        if (random.Next(40) == 0)
        {
            // Text fields (a name at first run) take characters, not key presses.
            var text = random.Next(4) == 0 ? "\b" : ((char)('a' + random.Next(26))).ToString();
            devices.Type(text);
            Note(recent, "type " + (text == "\b" ? "backspace" : text));
        }
        if (random.Next(30) == 0)
        {
            devices.Touch(0, new Vector2(random.Next(0, 1280), random.Next(0, 720)));
            Note(recent, "touch");
        }
        else if (random.Next(20) == 0)
        {
            devices.Lift(0);
            Note(recent, "lift");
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
