using Lanternvale.Art;
using Lanternvale.Game.Scenes;
using Lanternvale.Sound;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Levels;
using Lanternvale.Scenes;
using Lanternvale.Templates;

namespace Lanternvale;

/// <summary>Registers every authored scene with the runtime, in build order.</summary>
public static class GameContent
{
    public const string FirstScene = SceneNames.StartMenu;

    /// <summary>Level scenes the code leads to by name (the menu's Play, the respawn, each place's music).</summary>
    static readonly string[] ScenesLeadTo = { SceneNames.Forest, SceneNames.ForestCamp, SceneNames.House, SceneNames.Village };

    /// <summary>
    /// Registers the scenes, every file read and checked before it returns; returns the player shell's
    /// template for scenes built elsewhere (benchmarks).
    /// </summary>
    public static Template Register(Runtime runtime, ContentLibrary? content = null) => Register(runtime, content, placeLater: false).Shell;

    /// <summary>What <see cref="RegisterForLaunch"/> hands back.</summary>
    /// <param name="Placement">The check that places every template in a scratch runtime; a fault is a <see cref="ContentException"/>.</param>
    public sealed record Registration(Template Shell, Task Placement);

    /// <summary>
    /// As <see cref="Register"/>, but the check that places every template runs on a worker beside
    /// the title screen, which places none of them; a level scene waits for it before it builds.
    /// </summary>
    /// <param name="checkAfter">
    /// Holds the check back until it is done (at launch: the first frame on screen), unless a level
    /// scene is built before then, which starts it at once. Without it the check starts now.
    /// </param>
    public static Registration RegisterForLaunch(Runtime runtime, ContentLibrary? content = null, Task? checkAfter = null) =>
        Register(runtime, content, placeLater: true, checkAfter);

    static Registration Register(Runtime runtime, ContentLibrary? content, bool placeLater, Task? checkAfter = null)
    {
        content ??= ContentLibrary.Default;
        GameLayers.Apply(runtime);
        Lanternvale.Game.Input.GamepadDefaults.Apply(runtime.Input);
        Lanternvale.Game.Input.BindingStore.Load(runtime);
        Lanternvale.Game.Input.ControlPictures.Install(runtime,
            new Lanternvale.Game.Input.ControlPictures(runtime, Art.ControlArt.For(content).Make));
        var animations = HeroAnimations.Load(runtime, content);
        var combat = CombatTemplates.Create(content, runtime.Animation.Library);
        var data = GameData.Load(content, combat, runtime.Animation.Library);
        foreach (var caution in data.Cautions) runtime.Log.Warning(caution);
        Prologue.Check(data, Path.Combine(content.Root, "data", "conversations"));
        runtime.Instances.Set(data);
        runtime.Instances.Set<Lanternvale.Engine.Replays.IStateDigestSource>(new Lanternvale.Game.Save.GameDigest());
        runtime.Instances.Set(new Lanternvale.Game.Save.Assists(runtime));
        var shell = PlayerShell.Create(content, animations, data, combat);
        // who a level's header may stand on its spawn
        var characters = new Dictionary<string, Template>(StringComparer.Ordinal)
        {
            [LevelMap.DefaultCharacter] = shell,
            [PracticeRunner.Character] = PracticeRunner.Create(content, animations),
        };
        var cover = runtime.Animation.Library.FindController(SceneChange.ControllerName)
            ?? throw new ContentException(Path.Combine(HeroAnimations.Folder(content), SceneChange.ControllerName + ".json"), "",
                "missing: the screen cover of every scene change needs this file");
        var sceneChange = SceneChange.Create(cover);
        var audio = new GameAudio(GameSounds.Of(content));

        runtime.Scenes.Register(SceneNames.StartMenu, b => StartMenuScene.Build(b, content, audio, sceneChange));
        CheckLevels(runtime, content, data);
        // Read and place everything now: a missing or broken file stops the start, not a later scene change.
        content.LoadAllSheets();
        var placed = characters.Values.Concat(combat.Values).ToArray();
        var placing = new PlacingCheck(placed);
        if (!placeLater) placing.RunHere();
        else if (checkAfter == null) placing.Start();
        else checkAfter.ContinueWith(_ => placing.Start(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

        // every level file draws one scene, named in its header
        foreach (var map in LevelFiles.All(content))
        {
            if (runtime.Scenes.Exists(map.Scene))
                throw new ContentException(map.File, "scene", $"'{map.Scene}' is a scene built in code; a level file cannot draw it too.");
            if (!characters.TryGetValue(map.Character, out var character))
                throw new ContentException(map.File, "character", $"'{map.Character}' is not a character ({string.Join(", ", characters.Keys)}).");
            runtime.Scenes.Register(map.Scene, b =>
            {
                // the level places the templates the check is still placing: let it finish first
                placing.Start().GetAwaiter().GetResult();
                GameScenes.Build(b, content, map, character, audio: audio, sceneChange: sceneChange);
            });
        }
        return new Registration(shell, placing.Done);
    }

    /// <summary>
    /// Reads on other workers what the registration will ask for (the sheets, the level maps, the
    /// control definitions), each kept where the registration looks for it. A fault is the task's, and
    /// met again by the registration when it asks.
    /// </summary>
    public static Task ReadAhead(ContentLibrary content) => Task.WhenAll(
        Task.Run(content.LoadAllSheets),
        Task.Run(() => LevelFiles.All(content)),
        Task.Run(static () =>
        {
            _ = Lanternvale.Game.Input.PlayerInputController.Definition;
            _ = Lanternvale.Game.Input.LobbyInteractions.Definition;
        }));

    /// <summary>The check that places every template, run once: on a worker when started, or here.</summary>
    sealed class PlacingCheck(Template[] templates)
    {
        readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int _started;

        public Task Done => _done.Task;

        public Task Start()
        {
            if (Interlocked.Exchange(ref _started, 1) == 0) Task.Run(Run);
            return _done.Task;
        }

        public void RunHere()
        {
            if (Interlocked.Exchange(ref _started, 1) != 0) return;
            ContentCheck.Place(templates);
            _done.SetResult();
        }

        void Run()
        {
            try
            {
                ContentCheck.Place(templates);
                _done.SetResult();
            }
            catch (Exception e)
            {
                _done.SetException(e);
            }
        }
    }

    // A scene the game leads to must have its level, and what a level names must exist: each placer checks its own.
    static void CheckLevels(Runtime runtime, ContentLibrary content, DataAssetCatalog data)
    {
        foreach (var scene in ScenesLeadTo)
            if (WorldLevels.MapOf(content, scene) == null)
                throw new ContentException(LevelFiles.PathOf(content, LevelFiles.ExpectedFile(scene)), "",
                    $"missing: no level file draws the scene '{scene}', which the game leads to.");
        LevelBuilder.Check(new LevelCheck(runtime, content, data));
    }
}
