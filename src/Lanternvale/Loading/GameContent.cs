using Lanternvale.Art;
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
    public const string FirstScene = StartMenuScene.Name;

    /// <summary>Level scenes that code loads by name (menu buttons, exits), with the file expected to draw each.</summary>
    static readonly (string Scene, string File)[] ScenesLeadTo =
    {
        (ForestScene.Name, ForestScene.MapFile),
        (ForestCampScene.Name, ForestCampScene.MapFile),
        (HouseScene.Name, HouseScene.MapFile),
        (VillageScene.Name, VillageScene.MapFile),
    };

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
        var animations = HeroAnimations.Load(runtime, content);
        var combat = CombatTemplates.Create(content, runtime.Animation.Library);
        var data = GameData.Load(content, combat, runtime.Animation.Library);
        runtime.Instances.Set(data);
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

        CheckProps(runtime, content);
        CheckPickups(content, data);
        CheckSpawners(content, data);
        // Read and place everything now: a missing or broken file stops the start, not a later scene change.
        content.LoadAllSheets();
        var placed = characters.Values.Concat(combat.Values).ToArray();
        var placing = new PlacingCheck(placed);
        if (!placeLater) placing.RunHere();
        else if (checkAfter == null) placing.Start();
        else checkAfter.ContinueWith(_ => placing.Start(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content, audio, sceneChange));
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
                GameScenes.Build(b, (sb, o) => LevelBuilder.Build(sb, content, map, o), character, audio: audio, sceneChange: sceneChange);
            });
        }
        foreach (var (scene, file) in ScenesLeadTo)
            if (!runtime.Scenes.Exists(scene))
                throw new ContentException(LevelFiles.PathOf(content, file), "", $"missing: no level file draws the scene '{scene}', which the game leads to.");
        WorldLevels.Check(content);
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

    // A pickup of an item nobody authored would lie in the level giving nothing.
    static void CheckPickups(ContentLibrary content, DataAssetCatalog data)
    {
        foreach (var map in LevelFiles.All(content))
        {
            // the hanging fruit of a kind is one list: two trees of a kind in one scene would take each other's
            var kinds = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (_, _, entry) in map.CellsOf(TreePlacer.Kind))
                if (!kinds.Add(entry.Args[0]))
                    throw new ContentException(map.File, "legend '" + entry.Symbol + "'", $"the tree kind '{entry.Args[0]}' stands twice in one scene; give the second another kind.");
            foreach (var entry in map.Legend.Values)
                if (entry.Name == TutorialPlacer.Kind && !TutorialBoards.Tutorials.ContainsKey(entry.Args[0]))
                    throw new ContentException(map.File, "legend '" + entry.Symbol + "'", $"there is no tutorial called '{entry.Args[0]}'.");
                else if (entry.Name == TownsfolkPlacer.Kind)
                    CheckTownsfolk(content, data, map.File, entry.Symbol, entry.Args);
                else if (entry.Name == TreePlacer.Kind && !data.TryGet<Lanternvale.Game.World.TreeSO>(entry.Args[0], out _))
                    throw new ContentException(map.File, "legend '" + entry.Symbol + "'", $"there is no tree kind named '{entry.Args[0]}' (content/data/trees).");
                else if (entry.Name == PickupPlacer.Kind && !data.TryGet<Lanternvale.Game.Inventory.ItemSO>(entry.Args[0], out _))
                    throw new ContentException(map.File, "legend '" + entry.Symbol + "'", $"there is no item named '{entry.Args[0]}' (content/data/items).");
                else
                    foreach (var (type, name) in TradePlacer.Names(entry))
                        if (!Exists(data, type, name))
                            throw new ContentException(map.File, "legend '" + entry.Symbol + "'", $"there is no {type.Name} named '{name}' (content/data).");
        }
    }

    static bool Exists(DataAssetCatalog data, Type type, string name) =>
        type == typeof(Lanternvale.Game.Inventory.ShopSO) ? data.TryGet<Lanternvale.Game.Inventory.ShopSO>(name, out _)
        : type == typeof(Lanternvale.Game.Inventory.TraderSO) ? data.TryGet<Lanternvale.Game.Inventory.TraderSO>(name, out _)
        : data.TryGet<Lanternvale.Game.Quests.Quest>(name, out _);

    // Townsfolk stand for a character of content/data/characters, drawn in the townsfolk sheet, with a conversation to tell.
    static void CheckTownsfolk(ContentLibrary content, DataAssetCatalog data, string file, char symbol, IReadOnlyList<string> args)
    {
        string field = "legend '" + symbol + "'";
        if (!data.TryGet<Lanternvale.Game.Story.Character>(args[0], out _))
            throw new ContentException(file, field, $"there is no character named '{args[0]}' (content/data/characters).");
        if (!data.TryGet<Lanternvale.Game.Story.ConversationData>(args[1], out _))
            throw new ContentException(file, field, $"there is no conversation named '{args[1]}' (content/data/conversations).");
        try
        {
            content.Sprite(TownsfolkPlacer.Sheet, TownsfolkPlacer.FigureOf(args[0]));
        }
        catch (ContentException)
        {
            throw new ContentException(file, field, $"the '{TownsfolkPlacer.Sheet}' sheet has no figure '{TownsfolkPlacer.FigureOf(args[0])}' for {args[0]}.");
        }
    }

    // A spawner of a group nobody authored would stand empty without a word.
    static void CheckSpawners(ContentLibrary content, DataAssetCatalog data)
    {
        foreach (var map in LevelFiles.All(content))
            foreach (var entry in map.Legend.Values)
                if (entry.Name == SpawnerPlacer.Kind && !data.TryGet<Lanternvale.Game.Combat.SpawnerSO>(entry.Args[0], out _))
                    throw new ContentException(map.File, "legend '" + entry.Symbol + "'", $"there is no spawn group named '{entry.Args[0]}' (content/data/spawners).");
    }

    // A prop played by a controller the animation files lack would stand still without a word.
    static void CheckProps(Runtime runtime, ContentLibrary content)
    {
        foreach (var prop in LevelData.Props(content).Values)
            if (prop.Animation != null && runtime.Animation.Library.FindController(prop.Animation) == null)
                throw new ContentException(LevelData.PropsFile, prop.Sprite + ".animation", $"no animation controller is called '{prop.Animation}'.");
    }
}
