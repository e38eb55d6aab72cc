using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Scenes;

namespace Lanternvale.Bench.Render;

/// <summary>
/// The frame cost of "Forest" beside a level ten Forests long (the trail repeated end to end), with
/// the far objects culled and with culling left out. One op is one frame with the player running;
/// the player turns back at the ends of a stretch.
/// </summary>
[MemoryDiagnoser]
public class TenForestsBenchmark
{
    public const string TenForests = "Ten Forests";

    [Params("Forest", "Ten Forests, culled", "Ten Forests, not culled")]
    public string Level = "Forest";

    TestHost _host = null!;
    Lanternvale.Game.Players.PlayerMovement _player = null!;
    bool _right = true;

    /// <summary>Forest's map with its inner part laid ten times between the outer walls; one spawn.</summary>
    public static LevelMap TenTimesForest(ContentLibrary content) => ForestTimes(content, 10);

    /// <summary>Forest's map with its inner part laid <paramref name="times"/> times between the outer walls; one spawn.</summary>
    public static LevelMap ForestTimes(ContentLibrary content, int times)
    {
        var lines = File.ReadAllLines(LevelFiles.PathOf(content, "Forest.txt"));
        int map = Array.IndexOf(lines, "map");
        var text = new System.Text.StringBuilder();
        for (int i = 0; i <= map; i++) text.AppendLine(lines[i]);
        for (int i = map + 1; i < lines.Length; i++)
        {
            var row = lines[i];
            if (row.Length < 4) continue;
            var inner = row[2..^2];
            text.Append(row[..2]).Append(inner);
            for (int copy = 1; copy < times; copy++) text.Append(inner.Replace('@', '.'));
            text.AppendLine(row[^2..]);
        }
        return LevelMap.Parse(text.ToString(), $"forest-times-{times}.txt");
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var content = ContentLibrary.Default;
        var shell = GameContent.Register(_host.Runtime, content);
        if (Level == "Forest")
        {
            _host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        }
        else
        {
            var map = TenTimesForest(content);
            bool culling = Level.EndsWith(", culled", StringComparison.Ordinal);
            _host.LoadScene(TenForests, b => GameScenes.Build(b, content, map, shell, culling));
        }
        _player = _host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>()!;
        _host.Press("<Keyboard>/d");
        _host.Step(240);   // past start-up, running steadily
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame, player running")]
    public void Frame()
    {
        float x = _player.Transform.Position.X;
        if (_right && x > 18f) Turn("<Keyboard>/d", "<Keyboard>/a");
        else if (!_right && x < 8f) Turn("<Keyboard>/a", "<Keyboard>/d");
        _host.Runtime.Frame(TestHost.FrameDelta);
    }

    void Turn(string from, string to)
    {
        _host.Release(from);
        _host.Press(to);
        _right = !_right;
    }
}
