using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Players;

namespace Lanternvale.Bench.Content;

/// <summary>
/// "Forest" with every spawn group full and the player fighting the two wolves before the shaft:
/// a strike every third of a second, the wolves biting back, numbers rising. The creatures are made
/// too tough to fall and the player is kept standing, so every frame is the same fight. One op is
/// one frame.
/// </summary>
[MemoryDiagnoser]
public class ForestFightBenchmark
{
    TestHost _host = null!;
    PlayerHealth _health = null!;
    PlayerMovement _movement = null!;
    List<Enemy> _wolves = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow("Forest");
        var r = _host.Runtime;
        _health = r.FindFirst<PlayerHealth>()!;
        var movement = _movement = r.FindFirst<PlayerMovement>()!;
        for (int i = 0; i < 30; i++) _host.Runtime.Frame(TestHost.FrameDelta);   // the spawners fill before the first frame
        _wolves = r.FindAll<Enemy>(includeInactive: true).Where(e => e.GetComponent<EnemyAttack>() != null).ToList();
        if (_wolves.Count != 2) throw new InvalidOperationException($"expected the two wolves, found {_wolves.Count}");
        foreach (var w in _wolves) w.enemySO!.Health = w.enemySO.HealthPref = 1_000_000_000;
        var wolf = _wolves[0].Transform.Position;
        movement.Transform.Position = new Vector3(wolf.X - 0.9f, wolf.Y + 0.9f, 0f);
        movement.rb.Velocity = Vector2.Zero;
        for (int i = 0; i < 1800; i++) Frame();   // half a minute of the fight, so every path is jitted before timing
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame, spawners full, player fighting")]
    public void Frame()
    {
        _frame++;
        if (_frame % 20 == 0) _host.Devices.Press("<Keyboard>/u");
        else if (_frame % 20 == 1) _host.Devices.Release("<Keyboard>/u");
        // the player keeps up with the first wolf as it wanders, as a player chasing it would
        var wolf = _wolves[0].Transform.Position;
        var me = _movement.Transform.Position;
        if (MathF.Abs(me.X - (wolf.X - 0.9f)) > 0.4f)
        {
            if (!_movement.isFacingRight) _movement.Flip();
            _movement.Transform.Position = new Vector3(wolf.X - 0.9f, me.Y, 0f);
        }
        _health.currentHealth = _health.Health;
        _health.currentStamina = _health.Stamina;
        _host.Runtime.Frame(TestHost.FrameDelta);
    }
}
