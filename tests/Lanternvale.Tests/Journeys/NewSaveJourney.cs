/*
 * Plays a new save as one lazy sequence of key presses and waits, with the names it yields as
 * moments to picture. Run picks FirstRun, which ends with the confirmed Quit, or Again, which
 * needs the save that the first run left. Both go through doors with ThroughTheDoor and choose
 * bare hands with EmptySlotKey, while FirstRun also reads with ReadThrough and fights with
 * FightTheFirstSlime. Notices, panels and questions pass, so their words are copied into the
 * public fields while they are on screen. A stage that finds its object or result missing throws
 * what Lost makes.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Game.World;
using Lanternvale.Scenes;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A new save told back to the player, by keys. The first run: "Mia" typed at the setup, Play, the
/// prologue at home, the quest board's Herbs for the Healer taken and seen on the inventory page, the
/// forest's first slime fought with bare hands four times over (the forest brings it back each visit)
/// for a level, swings at the air until the player faints, the morning at home, a night in bed, the
/// title screen and Quit, each question read first. The second run: Play, and the village's apple
/// tree struck for the apple the nights grew on it.
/// </summary>
public sealed class NewSaveJourney(Runtime runtime, bool secondRun = false) : Journey(runtime, waitSeconds: 8f)
{
    public const string Name = "Mia";

    // what the player was told on the way, for the test to read
    public readonly List<string> Heard = new();
    /// <summary>
    /// Each field keeps its starting value until its stage is reached. The second run sets only the
    /// greeting and the two apple counts.
    /// </summary>
    public string Greeting = "", BoardNote = "", HeldMark = "", QuestTitle = "", QuestProgress = "";
    public string FaintTitle = "", FaintBody = "", LevelUpTitle = "", LevelUpBody = "", GainShown = "";
    public string SleepTitle = "", SleepBody = "", TitleQuestion = "", QuitQuestion = "";
    /// <summary>
    /// The tree's count starts at -1, so a tree that was never looked at differs from one seen
    /// bare, which gives 0.
    /// </summary>
    public int LevelAtQuit, ApplesOnTree = -1, ApplesHeld;
    public bool Quit;

    /// <summary>
    /// Looked up at each use rather than held, because the journey crosses several scenes; null
    /// where there is none.
    /// </summary>
    PlayerStat? Stat => Runtime.FindFirst<PlayerStat>();
    Notice? Notice => Runtime.FindFirst<Notice>();
    DataAssetCatalog Data => Runtime.Instances.Get<DataAssetCatalog>()!;
    InventoryManager Hotbar => Runtime.FindFirst<InventoryManager>() ?? throw Lost("found the hotbar");
    SceneObject Find(string name) => Runtime.FindByName(name) ?? throw Lost($"found '{name}'");
    string Text(string name) => Find(name).GetComponent<UiLabel>()!.Text;
    string? Selected => Runtime.UI.CurrentSelection?.Owner.Name;

    /// <summary>
    /// The level and experience are left blank where no player stat exists, so the text can still
    /// be built there.
    /// </summary>
    protected override string State =>
        $" in \"{Scene}\" at feet ({Feet.X:0.00}, {Feet.Y:0.00}), level {Stat?.Level}, exp {Stat?.currentExperience}";

    /// <summary>
    /// Both are iterators, so nothing is pressed until the caller takes the first step.
    /// </summary>
    public override IEnumerable<string?> Run() => secondRun ? Again() : FirstRun();

    IEnumerable<string?> Key(string key) => Tap(key, held: 2, after: 2);

    IEnumerable<string?> FirstRun()
    {
        // ---- the setup: a name and how to play, then Play --------------------------------------------
        foreach (var s in Until(() => Scene == SceneNames.StartMenu && Selected == "Name" && CoverAlpha == 0f, "saw the name field")) yield return s;
        Runtime.Input.Virtual.Type(Name);
        foreach (var s in Frames(20)) yield return s;
        yield return "1-setup-typed";
        Runtime.Input.Virtual.Type("\n");
        foreach (var s in Until(() => Selected == StartMenuScene.GamepadButton, "moved on to the mode buttons")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => Selected == StartMenuScene.PlayButton, "reached the menu")) yield return s;
        Greeting = Text("Welcome Back");
        Mark("menu: " + Greeting);
        foreach (var s in Key("enter")) yield return s;

        // ---- home, and the prologue speaks the name ------------------------------------------------------
        foreach (var s in Until(() => Scene == SceneNames.House && Talking, "heard the prologue begin", 12f)) yield return s;
        foreach (var s in ReadThrough("This is your home", "2-prologue-mia")) yield return s;
        foreach (var s in Arrive(SceneNames.House)) yield return s;

        // ---- the village: the board's first quest taken, then seen on the inventory page --------------
        foreach (var s in ThroughTheDoor(SceneNames.Village)) yield return s;
        var board = Runtime.FindAll<InteractPanel>().Find(p => p.Owner.Name == "Quest Board") ?? throw Lost("found the quest board");
        foreach (var s in Walk("d", () => Feet.X > board.Transform.Position.X - 0.3f, "reached the quest board", 40f)) yield return s;
        // The walk ends as soon as its condition holds, perhaps with speed left, so the key waits
        // until the player stands still and can't slide past the board.
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped at the board")) yield return s;
        foreach (var s in Key("x")) yield return s;
        foreach (var s in Until(() => board.IsOpen, "opened the board")) yield return s;
        foreach (var s in Key("enter")) yield return s;   // the first entry has the selection: its panel opens
        foreach (var s in Until(() => Text("Held Quest Note").Length > 0, "saw the quest's panel")) yield return s;
        foreach (var s in Frames(10)) yield return s;
        // Read before Accept, to keep what the board tells a player who has not yet taken the
        // quest.
        BoardNote = Text("Held Quest Note");
        yield return "3-board-before-accept";
        foreach (var s in Key("enter")) yield return s;   // Accept
        foreach (var s in Frames(10)) yield return s;
        // Looked up only after Accept, so the mark read from the first slot is that of a quest now
        // held.
        var first = board.panel!.GetComponentInChildren<QuestSlot>()!;
        HeldMark = first.Owner.Transform.Find("Held Mark")!.Owner.GetComponent<UiLabel>()!.Text;
        yield return "4-board-held";
        foreach (var s in Key("x")) yield return s;
        // The board being closed is not enough: the mover must be enabled again too, before the
        // journey goes on with its keys.
        foreach (var s in Until(() => !board.IsOpen && Mover.Enabled, "closed the board")) yield return s;
        foreach (var s in Key("i")) yield return s;
        // Waits for the words rather than for the page to open, so the title and progress are read
        // once the quest is filled in.
        foreach (var s in Until(() => Text("Held Quest").StartsWith("Quest: ", StringComparison.Ordinal), "saw the quest on the inventory page")) yield return s;
        QuestTitle = Text("Held Quest");
        QuestProgress = Text("Held Quest Progress");
        foreach (var s in Frames(10)) yield return s;
        yield return "5-quest-on-the-panel";
        foreach (var s in Key("i")) yield return s;
        Mark("quest taken: " + QuestTitle);

        // ---- the forest's first slime, four visits over, with bare hands: a level ------------------------
        for (int visit = 1; visit <= 4; visit++)
        {
            foreach (var s in Walk("d", () => Scene == SceneNames.Forest, "walked into the forest", 40f)) yield return s;
            foreach (var s in Arrive(SceneNames.Forest)) yield return s;
            foreach (var s in FightTheFirstSlime(visit == 4)) yield return s;
            // The first three visits walk back to the village so that the slime returns; the
            // fourth stays in the forest, where the swings at the air begin.
            if (visit == 4) break;
            foreach (var s in Walk("a", () => Scene == SceneNames.Village, "walked back to the village", 20f)) yield return s;
            foreach (var s in Arrive(SceneNames.Village)) yield return s;
        }
        if (Stat!.Level < 2) throw Lost("rose a level");

        // ---- swinging at the air until the strength gives out: the morning at home says so ----------------
        foreach (var s in Key(EmptySlotKey())) yield return s;
        // At most 200 swings, stopping early once the cover comes down or the scene changes.
        // Running out of swings is not noticed here: the wait for the house below is what fails if
        // the player never fainted.
        for (int i = 0; i < 200 && Scene == SceneNames.Forest && !Covering; i++)
        {
            foreach (var s in Tap("u")) yield return s;
            foreach (var s in Frames(18)) yield return s;
        }
        Mark("fainted");
        foreach (var s in Until(() => Scene == SceneNames.House, "was carried home", 8f)) yield return s;
        // Waits for the cover to lift as well, so that the picture shows the notice and not the
        // dark.
        foreach (var s in Until(() => Notice?.Showing == true && !Covering, "read the morning's notice", 6f)) yield return s;
        FaintTitle = Notice!.ShownTitle;
        FaintBody = Notice.ShownBody;
        foreach (var s in Frames(20)) yield return s;
        yield return "7-fainted-at-home";
        foreach (var s in Until(() => Mover.Enabled && Mover.isGrounded, "stood up at home")) yield return s;

        // ---- a night in bed ------------------------------------------------------------------------
        var bed = Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Bed") ?? throw Lost("found the bed");
        // The bed itself says when it is in reach, so no distance is repeated here.
        foreach (var s in Walk("a", () => bed.canInteract, "reached the bed", 25f)) yield return s;
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped at the bed")) yield return s;
        // The notice of the faint must go first. If it were still up, the wait after the night
        // could be met by it, and the sleep texts would be those of the faint.
        foreach (var s in Until(() => !Notice!.Showing, "saw the last notice go", 8f)) yield return s;
        foreach (var s in Key("x")) yield return s;
        // The cover has to be seen coming down before its lifting is awaited; straight after the
        // key press it may not have begun, and "not covering" would hold at once.
        foreach (var s in Until(() => Covering, "saw the night come down")) yield return s;
        foreach (var s in Until(() => Notice!.Showing && !Covering, "read the morning's notice", 6f)) yield return s;
        SleepTitle = Notice!.ShownTitle;
        SleepBody = Notice.ShownBody;
        foreach (var s in Frames(20)) yield return s;
        yield return "8-slept";
        // Taken while the player is still at home, before the journey leaves for the title screen.
        LevelAtQuit = Stat!.Level;

        // ---- back to the title, then Quit: each first says what is kept -----------------------------------
        foreach (var s in Until(() => Mover.Enabled, "had control back")) yield return s;
        foreach (var s in Key("escape")) yield return s;
        // Buttons with this caption may exist on pages that are not open, so only an active one
        // counts.
        var titleButton = Runtime.FindAll<UiButton>().Find(b => b.Owner.Name == ShellPanels.TitleCaption && b.Owner.ActiveInHierarchy)
                          ?? throw Lost("found Title Screen on the settings page");
        foreach (var s in Click(titleButton)) yield return s;
        foreach (var s in Until(() => Runtime.FindAll<LeavePrompt>().Exists(p => p.IsOpen), "was asked before leaving")) yield return s;
        TitleQuestion = Question();
        foreach (var s in Frames(10)) yield return s;
        yield return "9-title-question";
        // The right arrow moves from the choice selected at first to the one that leaves, and
        // enter confirms it; enter alone would press the first choice.
        foreach (var s in Key("rightArrow")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => Scene == SceneNames.StartMenu && CoverAlpha == 0f, "came back to the title", 6f)) yield return s;
        foreach (var s in Frames(10)) yield return s;
        Find(StartMenuScene.QuitButton).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => Runtime.FindAll<LeavePrompt>().Exists(p => p.IsOpen), "was asked before quitting")) yield return s;
        QuitQuestion = Question();
        foreach (var s in Frames(10)) yield return s;
        yield return "10-quit-question";
        foreach (var s in Key("rightArrow")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        // Only records whether quitting was requested; a refusal doesn't stop the journey but
        // leaves the field false for the test to see.
        Quit = Runtime.QuitRequested;
        Mark("quit");
    }

    IEnumerable<string?> Again()
    {
        // Play having the selection without any typing is the sign that the setup was skipped.
        foreach (var s in Until(() => Scene == SceneNames.StartMenu && Selected == StartMenuScene.PlayButton && CoverAlpha == 0f, "saw the menu")) yield return s;
        Greeting = Text("Welcome Back");
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Arrive(SceneNames.House)) yield return s;
        foreach (var s in ThroughTheDoor(SceneNames.Village)) yield return s;

        var tree = Runtime.FindFirst<FruitTree>() ?? throw Lost("found the village tree");
        var apples = tree.fruitTree!;
        // The count before the first blow, against which both the loop and the check after it
        // compare.
        ApplesOnTree = apples.spawnedFruits.Count;
        foreach (var s in Walk("d", () => Feet.X > tree.Transform.Position.X - 1.3f, "reached the tree", 40f)) yield return s;
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped at the tree")) yield return s;
        yield return "11-under-the-tree";
        // Checked after the moment above is yielded, so a bare tree still leaves its picture.
        if (ApplesOnTree == 0) throw Lost("saw fruit on the tree after the restart");
        foreach (var s in Key(EmptySlotKey())) yield return s;
        // Apples already carried are counted first, so that only those gained from here on end up
        // in ApplesHeld.
        int held = Held("Apple");
        // Up to six blows, ending at the first change in the count. With three apples on the tree
        // the check below wants exactly two left, so a blow that brought down two at once fails,
        // and so does one that brought down none.
        for (int tries = 0; tries < 6 && apples.spawnedFruits.Count == ApplesOnTree; tries++)
        {
            foreach (var s in Tap("u")) yield return s;
            foreach (var s in Frames(30)) yield return s;
        }
        if (apples.spawnedFruits.Count != ApplesOnTree - 1) throw Lost("shook an apple off the tree");
        foreach (var s in Frames(20)) yield return s;
        yield return "12-apple-falls";
        // Walks on until the hotbar's count rises, which proves the pick-up itself and not just
        // that the player passed the apple.
        foreach (var s in Walk("d", () => Held("Apple") > held, "picked up the apple", 3f)) yield return s;
        ApplesHeld = Held("Apple") - held;
        foreach (var s in Frames(20)) yield return s;
        yield return "13-apple-in-the-hotbar";
        Mark("end");
        foreach (var s in Frames(5)) yield return s;
    }

    /// <summary>Reads a conversation through, keeping each sentence; a picture once the one that starts with <paramref name="wanted"/> is written out.</summary>
    IEnumerable<string?> ReadThrough(string wanted, string picture)
    {
        var story = Find("Story Text").GetComponent<UiLabel>()!;
        bool pictured = false;
        int frames = 0;
        while (Talking)
        {
            // Counts turns of this loop, each of which also spends a key press and 25 frames. The
            // 3,600 turns are therefore only a stop for a conversation that never ends, not a
            // limit of one minute.
            if (++frames > 60 * 60) throw Lost("finished the prologue");
            // A sentence counts as written out once the shown text is as long as the full one.
            // Comparing it with the last one kept stops a sentence that stays up for several turns
            // from being added twice; two equal sentences in a row are kept as one.
            if (story.Owner.ActiveInHierarchy && story.ShownText.Length == story.Text.Length && story.Text.Length > 0
                && (Heard.Count == 0 || Heard[^1] != story.Text))
            {
                Heard.Add(story.Text);
                if (!pictured && story.Text.StartsWith(wanted, StringComparison.Ordinal))
                {
                    pictured = true;
                    foreach (var s in Frames(10)) yield return s;
                    yield return picture;
                }
            }
            // Pressed on every turn, even while a sentence is still being written, so a sentence
            // is kept only if a turn begins with it complete.
            foreach (var s in Key("enter")) yield return s;
            foreach (var s in Frames(25)) yield return s;
        }
    }

    IEnumerable<string?> ThroughTheDoor(string to)
    {
        // Takes the first door found in the scene and walks right only, so the door must lie to
        // the right of the player. The caller names the scene behind it, and arriving there ends
        // the method.
        var door = Runtime.FindFirst<SceneDoor>() ?? throw Lost("found the door");
        foreach (var s in Walk("d", () => door.InRange, "reached the door", 25f)) yield return s;
        foreach (var s in Frames(10)) yield return s;
        foreach (var s in Key("x")) yield return s;
        foreach (var s in Arrive(to)) yield return s;
    }

    /// <summary>Up to the first slime of the trail with an empty hand, and blows until it melts; the fourth shows the level rise.</summary>
    IEnumerable<string?> FightTheFirstSlime(bool last)
    {
        // Searches inactive enemies too, and passes over those without an enemySO. The first match
        // is the one fought.
        var slime = Runtime.FindAll<Enemy>(includeInactive: true).Find(e => e.enemySO?.Name == "MossSlime") ?? throw Lost("found the moss slime");
        foreach (var s in Walk("d", () => Feet.X >= slime.Transform.Position.X - 1.1f, "reached the slime", 10f)) yield return s;
        foreach (var s in Frames(10)) yield return s;
        // Chosen again for every fight, since anything picked up in between may have filled the
        // slot used before.
        foreach (var s in Key(EmptySlotKey())) yield return s;
        // Noted before the first blow, so a rise that comes while the slime is still melting is
        // counted too.
        int level = Stat!.Level;
        // Stops striking once the slime is dying, although it still exists for a while; the wait
        // after the loop covers the melting. Twelve blows without a kill make that wait fail.
        for (int i = 0; i < 12 && slime.Exists() && !slime.IsDying; i++)
        {
            foreach (var s in Tap("u")) yield return s;
            foreach (var s in Frames(24)) yield return s;
        }
        foreach (var s in Until(() => !slime.Exists(), "saw the slime melt", 3f)) yield return s;
        foreach (var s in Frames(3)) yield return s;
        GainShown = Text("Experience Gain");
        Mark("slime down: " + GainShown);
        // The first three fights end here, because only the fourth is expected to bring a level
        // and its notice.
        if (!last) yield break;
        foreach (var s in Until(() => Stat!.Level > level && Notice?.ShownTitle == "Level up!", "saw the level rise")) yield return s;
        LevelUpTitle = Notice!.ShownTitle;
        LevelUpBody = Notice.ShownBody;
        foreach (var s in Frames(20)) yield return s;
        yield return "6-level-up";
    }

    /// <summary>The key of an empty hotbar slot: bare hands strike, where food in hand would be eaten.</summary>
    string EmptySlotKey()
    {
        // Slot keys count from 1 and the array from 0: with the first two slots full, index 2 is
        // empty and the key is "3". A full hotbar ends the journey, as there would be no bare hand
        // to strike with.
        var slots = Hotbar.inventorySlots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Item == null) return (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        throw Lost("found an empty slot");
    }

    /// <summary>
    /// Adds up the stacks, so one of three and one of two give 5. Inactive items are included,
    /// which counts those on a page that is closed.
    /// </summary>
    int Held(string asset)
    {
        int n = 0;
        foreach (var item in Runtime.FindAll<InventoryItem>(true))
            if (item.item?.Name == asset) n += item.Count;
        return n;
    }

    /// <summary>
    /// Needs an open prompt, which both callers wait for first; with none open the lookup gives
    /// null and the next line throws.
    /// </summary>
    string Question()
    {
        var q = Runtime.FindAll<LeavePrompt>().Find(p => p.IsOpen)!;
        return q.title!.Text + "\n" + q.body!.Text;
    }
}
