using System.Numerics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Tests.World;

/// <summary>
/// The village's apple tree over two runs on one store: however the first run ends (through the Start
/// Menu's Quit, a quit in the village, or killed), the second hangs the stored apples and a strike
/// drops one.
/// </summary>
public sealed class FruitTreeRunTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternvale-trees-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    TestHost Run(string scene, Action<PreferenceStore>? stored = null)
    {
        var host = new TestHost(dataFolder: _folder);
        GameContent.Register(host.Runtime);
        host.Runtime.Audio.Output = null;
        stored?.Invoke(host.Prefs);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(3);
        return host;
    }

    static TreeSO Apples(TestHost host) => host.Runtime.FindFirst<FruitTree>()!.fruitTree!;

    // Bare hands at the tree's left, facing it; a punch or two shakes the newest apple loose.
    static void Strike(TestHost host)
    {
        var tree = host.Runtime.FindFirst<FruitTree>()!;
        var hub = host.Runtime.FindFirst<Player>()!;
        hub.Transform.Position = tree.Transform.Position + new Vector3(-1.3f, 1.5f, 0);
        Assert.True(host.StepUntil(() => hub.playerMovement.isGrounded, 2f));
        host.Tap("<Keyboard>/d");
        host.StepSeconds(0.5f);
        host.Tap("<Keyboard>/1");
        int hanging = Apples(host).spawnedFruits.Count;
        for (int tries = 0; tries < 6 && Apples(host).spawnedFruits.Count == hanging; tries++)
        {
            host.Tap("<Keyboard>/u");
            host.StepSeconds(0.5f);
        }
        Assert.Equal(hanging - 1, Apples(host).spawnedFruits.Count);
    }

    [Theory]
    [InlineData("quit from the Start Menu")]
    [InlineData("quit in the village")]
    [InlineData("killed")]
    public void A_tree_shows_its_stored_fruit_on_every_run_and_drops_one_to_a_strike(string end)
    {
        using (var first = Run("Village", store => store.SetInt(PrefKeys.TreeFruit("Apple"), 2)))
        {
            Assert.Equal(2, Apples(first).spawnedFruits.Count);
            Strike(first);
            Assert.True(first.Prefs.HasKey(PrefKeys.TreeLoaded("AppleTree")));
            if (end == "quit from the Start Menu")
            {
                first.Runtime.Find<LevelManager>()!.LoadScene(SceneNames.StartMenu);
                Assert.True(first.StepUntil(() => first.Runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu, 5f));
                first.Step(3);
                Assert.Null(first.Runtime.FindFirst<PlayerContainer>());
            }
            first.Step(2);   // the menu flushes the store every frame
            if (end != "killed")
            {
                first.Runtime.Find<MainMenu>()!.Quit();
                Assert.True(first.Runtime.QuitRequested);
                first.Runtime.Shutdown();
                Assert.False(first.Prefs.HasKey(PrefKeys.TreeLoaded("AppleTree")));
            }
        }

        using var second = Run("Village");
        Assert.Equal(2, Apples(second).currentFruit);   // the strike was never stored: the old count comes back
        Assert.Equal(2, Apples(second).spawnedFruits.Count);
        Strike(second);
        Assert.Equal(1, Apples(second).currentFruit);

        // two growing pulses hang two more
        var clock = DateTimeSystem.instance!;
        for (int pulse = 0; pulse < 2; pulse++)
        {
            clock.hasPassed = true;
            second.Step(2);
            clock.hasPassed = false;
            second.Step(2);
        }
        Assert.Equal(3, Apples(second).spawnedFruits.Count);
    }
}
