using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Game;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Scenes;

/// <summary>
/// Every scene played as a player plays it, on the real content: once every pool has what the route
/// needs, a frame allocates nothing, so play never feeds the collector.
/// </summary>
public class SteadyPlayTests
{
    /// <summary>
    /// Hears the sounds and keeps nothing: the test host's recording output keeps a record of every
    /// sound played, which is the test's garbage, not the game's.
    /// </summary>
    sealed class Unrecorded : IAudioOutput
    {
        public int Started;
        public void VoiceStarted(AudioVoice voice) => Started++;
        public void VoiceStopped(AudioVoice voice) { }
        public void VoiceEnded(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> voices, float unscaledDelta) { }
        public void Dispose() { }
    }

    static async Task<(TestHost, Unrecorded)> Open(string scene)
    {
        // every sound made first: one still being made when played waits for its samples, and the wait allocates
        var sounds = Sound.GameSounds.Of(ContentLibrary.Default);
        sounds.FinishMusic();
        await sounds.Making;
        var host = new TestHost();
        var output = new Unrecorded();
        host.Runtime.Audio.Output = output;
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.StepSeconds(2f);   // the cover lifted and the player handed the controls
        return (host, output);
    }

    /// <summary>
    /// Paces to and fro where the player stands: runs right, turns five units on or when a wall stops
    /// it, runs back to a unit short of the start (the way out of a scene is often just behind it), so
    /// steps, turns and their sounds and dust keep coming. (A jump's fast rise and fall sets off the
    /// physics library's sweep test, whose proxies copy the shapes' corners each time: not counted here.)
    /// </summary>
    sealed class Pacer(TestHost host, Transform player)
    {
        readonly float _home = player.Position.X;
        bool _right = true;
        int _stuck;
        float _lastX = player.Position.X;
        public int Turns;

        public void Start() => host.Press("<Keyboard>/d");

        public void Frame()
        {
            float x = player.Position.X;
            _stuck = MathF.Abs(x - _lastX) < 0.01f ? _stuck + 1 : 0;
            _lastX = x;
            bool far = _right ? x > _home + 5f : x < _home - 1f;
            if (far || _stuck > 20)
            {
                host.Release(_right ? "<Keyboard>/d" : "<Keyboard>/a");
                _right = !_right;
                host.Press(_right ? "<Keyboard>/d" : "<Keyboard>/a");
                _stuck = 0;
                Turns++;
            }
            host.Step();
        }
    }

    [Theory]
    [InlineData(SceneNames.House)]
    [InlineData(SceneNames.Village)]
    [InlineData(SceneNames.Forest)]
    [InlineData(SceneNames.ForestCamp)]
    [InlineData(SceneNames.Practice)]
    public async Task Running_and_turning_about_allocates_nothing_once_warm(string scene)
    {
        var (host, output) = await Open(scene);
        using var _ = host;
        var player = host.Runtime.FindWithTag(GameLayers.PlayerTag)!.Transform;
        var pacer = new Pacer(host, player);
        pacer.Start();
        void Round()
        {
            for (int i = 0; i < 240; i++) pacer.Frame();
        }
        Assert.Equal(0, Allocations.SteadyState(Round, warmupRounds: 3, measuredRounds: 4));
        Assert.Equal(scene, host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(pacer.Turns >= 8, $"{pacer.Turns} turns");
        Assert.True(output.Started > 0, "no sound was heard on the way");
    }

    [Fact]
    public async Task The_title_with_its_controls_walked_through_allocates_nothing_once_warm()
    {
        var (host, output) = await Open(SceneNames.StartMenu);
        using var _ = host;
        int frame = 0;
        void Round()
        {
            // down the controls and back up, a press every fifteen frames
            for (int i = 0; i < 240; i++, frame++)
            {
                string key = frame / 60 % 2 == 0 ? "<Keyboard>/downArrow" : "<Keyboard>/upArrow";
                if (frame % 15 == 0) host.Press(key);
                else if (frame % 15 == 2) host.Release(key);
                host.Step();
            }
        }
        Assert.Equal(0, Allocations.SteadyState(Round, warmupRounds: 3, measuredRounds: 4));
        Assert.Equal(SceneNames.StartMenu, host.Runtime.Scenes.ActiveScene.Name);
    }
}
