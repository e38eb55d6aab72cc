/*
 * Damages one piece of the game's content at a time and checks how the start answers. A row of a
 * table holds a text replacement and the words expected in the answer; ContentCopy applies it to a
 * temporary folder and hands back the field to look for. Some tests then register that folder in a
 * TestHost inside the test process, at once or through the launch path that finishes its check
 * later. Others damage a whole GameCopy, run it as a separate process, and read its exit code and
 * output. The copying comes first throughout, so the shipped content is never edited.
 */
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Content;

/// <summary>
/// Content files as a careless author leaves them, one kind per row: every one stops the start with a
/// content error that names the file and the field or line, before any scene is built.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class BrokenContentTests
{
    /// <summary>A damage to a copy of the content folder, and what the stop must name.</summary>
    public sealed record Damage(string File, string? Find, string? Replace, string Field, string Says);

    // File is relative to the content folder. Find null: delete the file. Find "*": replace the whole file.
    // The field "line" of the found text (or of the line after it) is worked out from the file, which others edit.
    const string AtFind = "@find", AfterFind = "@after-find";
    /// <summary>
    /// The key is the test case's name, and other tests here look rows up by it, so renaming one
    /// means changing those too. Entries are set through the indexer, so a second row under the
    /// same key silently replaces the first instead of failing. Field is compared exactly, and an
    /// empty Field demands an error with an empty field; one that ends in a space is a prefix, as
    /// "line " accepts any line number. Rows with Find "*" must spell their field out, because
    /// there is no found text to work a line number from.
    /// </summary>
    static readonly Dictionary<string, Damage> Kinds = new()
    {
        // levels
        ["a missing level file"] = new("levels/Forest.txt", null, null, "", "missing"),
        ["a legend naming a prop sprite that does not exist"] = new("levels/ForestCamp.txt", "r decor rock", "r decor boulder_of_doom", AtFind, "boulder_of_doom"),
        ["a legend line of an unknown kind"] = new("levels/ForestCamp.txt", "c crate-light", "c crate-glass", AtFind, "crate-glass"),
        ["a door to a point the other scene lacks"] = new("levels/House.txt", "D door from-house Village", "D door from-the-moon Village", AtFind, "from-the-moon"),
        ["a door to a scene no level draws"] = new("levels/Village.txt", "D door from-village House", "D door from-village Mansion", AtFind, "Mansion"),
        ["a tower destination without its scene"] = new("levels/Village.txt", "T tower spawn Forest; spawn Forest Camp", "T tower spawn Forest; spawn", AtFind, "'T tower'"),
        ["a camera zone past the map's edge"] = new("levels/Forest.txt", "camera-zone 102 149", "camera-zone 102 400", AtFind, "columns"),
        ["a map row of the wrong width"] = new("levels/ForestCamp.txt", "\nmap\n", "\nmap\n.\n", "line ", "wide"),
        ["a backdrop the table lacks"] = new("levels/House.txt", "backdrop house", "backdrop castle", "backdrop", "castle"),
        ["a prop played by a controller nobody wrote"] = new("levels/props.json", "\"animation\": \"Campfire\"", "\"animation\": \"Bonfire\"",
            "campfire_0.animation", "Bonfire"),
        ["a course's exit to a scene the game lacks"] = new("levels/Practice.txt", "x leave Start Menu", "x leave Start Manu", AtFind, "Start Manu"),
        ["a level pickup of an item nobody wrote"] = new("levels/Forest.txt", "h pickup Herb", "h pickup Hreb", "legend 'h'", "Hreb"),
        ["a tutorial board of a tutorial nobody wrote"] = new("levels/House.txt", "B tutorial controls", "B tutorial cooking", "legend 'B'", "cooking"),
        ["a shop nobody stocked"] = new("levels/Village.txt", "P shop VillageShop", "P shop TownShop", "legend 'P'", "TownShop"),
        ["a trader nobody wrote"] = new("levels/Village.txt", "R trader VillageTrader", "R trader TownTrader", "legend 'R'", "TownTrader"),
        ["a quest board offering a quest nobody wrote"] = new("levels/Village.txt", "Q questboard HerbsForTheHealer", "Q questboard HerbsForTheHeeler",
            "legend 'Q'", "HerbsForTheHeeler"),
        // sprites
        ["a missing sprite file"] = new("sprites/hud.txt", null, null, "", "missing"),
        ["a missing prop sheet"] = new("sprites/decor.txt", null, null, "", "missing"),
        ["a duplicate frame name"] = new("sprites/hud.txt", "frame bolt", "frame heart", AtFind, "second frame named 'heart'"),
        ["a frame the code needs is gone"] = new("sprites/hud.txt", "frame bar", "frame bars", "frame bar", "no such frame"),
        ["a colour that is not a colour"] = new("sprites/title.txt", "\npalette\n", "\npalette\n% #zzzzzz\n", AfterFind, "#zzzzzz"),
        // animation
        ["an event naming a method no component has"] = new("data/animation/Player.json", "\"FinishLedgeClimb\"", "\"FinishLedgeClimbing\"",
            "clips[8].events[0].function", "FinishLedgeClimbing"),
        ["a dust event naming a method no component has"] = new("data/animation/DustLand.json", "\"DestroyEffect\"", "\"Destroy Effect\"",
            "clips[0].events[0].function", "Destroy Effect"),
        ["a clip frame naming no sprite"] = new("data/animation/DustRun.json", "\"dust/run_0\"", "\"dust/run_9\"", "clips[0].frames[0]", "dust/run_9"),
        ["a missing animation file"] = new("data/animation/PlayerWar.json", null, null, "", "missing"),
        ["an animation file that is not JSON"] = new("data/animation/PlayerGrab.json", "*", "{ \"kind\": \"override\", ", "", "PlayerGrab.json"),
        // data assets
        ["a health bonus that overflows"] = new("data/statistics/PlayerStat.json", "\"Health\": 0", "\"Health\": 2147483647", "Health", "outside"),
        ["a stamina bonus far below zero"] = new("data/statistics/PlayerStat.json", "\"Stamina\": 0", "\"Stamina\": -2000000", "Stamina", "outside"),
        ["a missing statistics file"] = new("data/statistics/PlayerStat.json", null, null, "", "required"),
        ["a statistics field of the wrong type"] = new("data/statistics/PlayerStat.json", "\"Health\": 0", "\"Health\": \"lots\"", "Health", "PlayerStat.json"),
        ["an enemy type naming no template"] = new("data/enemies/GreyWolf.json", "\"itemPrefab\": \"Dropped Item\"", "\"itemPrefab\": \"Dropped Iten\"", "itemPrefab", "Dropped Iten"),
        ["an enemy type without its experience"] = new("data/enemies/MossSlime.json", "\"exp\": 25,", "", "exp", "missing"),
        ["an enemy field of the wrong type"] = new("data/enemies/DuskWolf.json", "\"Health\": 36", "\"Health\": \"lots\"", "Health", "DuskWolf.json"),
        ["a spawn group with nothing to drop"] = new("data/spawners/ForestSlimes.json", "\"items\": [ \"SlimeGel\", \"SlimeGel\", \"Herb\" ]", "\"items\": []", "items", "at least one"),
        ["a spawn group without its creature"] = new("data/spawners/ForestWolves.json", "\"enemyPrefab\": \"Wolf\",", "", "enemyPrefab", "missing"),
        ["a level spawner of a group nobody wrote"] = new("levels/Forest.txt", "w spawner ForestWolves", "w spawner ForestBears", "legend 'w'", "ForestBears"),
        ["a tree kind bearing more than it may"] = new("data/trees/AppleTree.json", "\"currentFruit\": 0", "\"currentFruit\": 9", "currentFruit", "maxFruit"),
        ["a tree kind naming no fruit"] = new("data/trees/PlumTree.json", "\"fruit\": \"Plum\"", "\"fruit\": \"Plumm\"", "fruit", "Plumm"),
        ["a quest asking more than one slot holds"] = new("data/quests/HerbStores.json", "\"targetQuantity\": 8", "\"targetQuantity\": 11",
            "targetQuantity", "one hotbar slot holds (10)"),
        ["a quest asking two of an item that does not stack"] = new("data/quests/ApplesForTheWell.json",
            "\"goalQuest\": \"Apple\"", "\"goalQuest\": \"Katana\"", "targetQuantity", "holds (1)"),
        ["a level tree of a kind nobody wrote"] = new("levels/Village.txt", "Y tree AppleTree", "Y tree OliveTree", "legend 'Y'", "OliveTree"),
        ["one tree kind twice in a scene"] = new("levels/Forest.txt", "P tree PlumTree", "P tree AppleTree", "legend 'Y'", "twice"),
        // characters and conversations
        ["a sentence of a character nobody wrote"] = new("data/conversations/TalkMarta.json", "\"character\": \"Marta\"", "\"character\": \"Martha\"",
            "conversations[0].character", "Martha"),
        ["a sentence without its text"] = new("data/conversations/TalkOsric.json",
            "\"textDialogue\": \"Osric, trader, at your service. I buy herbs, slime gel and wolf fangs, and I pay fair.\"", "\"useBool\": false",
            "conversations[0].textDialogue", "missing"),
        ["a conversation whose sentences are null"] = new("data/conversations/TalkWren.json", "*", "{ \"conversations\": null }", "conversations", "null"),
        ["a conversation file that is not JSON"] = new("data/conversations/Prologue3.json", "*", "{ \"conversations\": [ ", "", "Prologue3.json"),
        ["a character without a name"] = new("data/characters/Wren.json", "\"Nama\": \"Wren\",", "", "Nama", "missing"),
        ["a portrait naming no picture"] = new("data/characters/Tobin.json", "townsfolk/tobin_portrait", "townsfolk/tobin_face", "Foto", "tobin_face"),
        ["a townsperson nobody wrote"] = new("levels/Village.txt", "1 townsfolk Marta TalkMarta metMarta", "1 townsfolk Mara TalkMarta metMarta",
            "legend '1'", "Mara"),
        ["a townsperson with a conversation nobody wrote"] = new("levels/Village.txt", "2 townsfolk Osric TalkOsric", "2 townsfolk Osric TalkOzric",
            "legend '2'", "TalkOzric"),
        ["an unknown statistics field"] = new("data/statistics/PlayerStat.json", "\"Mana\": 0", "\"Manna\": 0", "Manna", "Manna"),
        // sound effects
        ["a missing effects file"] = new("sound/effects.txt", null, null, "", "missing"),
        ["a group the game plays is gone"] = new("sound/effects.txt", "group Door\n", "group Doors\n", "", "'Door'"),
        ["an effect of a kind there is not"] = new("sound/effects.txt", "clip land: thud", "clip land: thump", AtFind, "thump"),
        ["an effect without one of its settings"] = new("sound/effects.txt", "level 0.55  seed 3", "level 0.55", AtFind, "'seed' is missing"),
        ["an effect setting its kind has not"] = new("sound/effects.txt", "hollow 0.6", "hollow 0.6  swirl 2", AtFind, "swirl"),
        ["an effect number that is not a number"] = new("sound/effects.txt", "decay 12", "decay twelve", AtFind, "twelve"),
        ["an effect far too long"] = new("sound/effects.txt", "seconds 1.4", "seconds 400", AtFind, "outside"),
        ["two clips of one name"] = new("sound/effects.txt", "clip coin 1:", "clip coin 0:", AtFind, "taken"),
        ["a clip before any group"] = new("sound/effects.txt", "*", "clip ui 0: blip  seconds 0.06\n", "line 1", "before any group"),
        // music
        ["a missing tune file"] = new("sound/music/Forest.txt", null, null, "", "missing"),
        ["a tune without its tempo"] = new("sound/music/Forest.txt", "tempo 126\n", "", "", "tempo"),
        ["a note that is not a note"] = new("sound/music/House.txt", "    B4 -  D5", "    H4 -  D5", AtFind, "'H4'"),
        ["a chord nobody wrote"] = new("sound/music/StartMenu.txt", "chords: Am F C G", "chords: Am F C Gsus", AtFind, "Gsus"),
        ["a bar line a step short"] = new("sound/music/Forest.txt", "bar pad:   1+3  -  -", "bar pad:   1+3  -", AtFind, "steps, not 7"),
        ["a chord tone the chord lacks"] = new("sound/music/Forest.txt", "bar pad:   1+3", "bar pad:   1+4", AtFind, "only 3 tones"),
        ["an instrument nobody wrote"] = new("sound/music/House.txt", "bar guitar:", "bar banjo:", AtFind, "banjo"),
        ["an instrument setting there is not"] = new("sound/music/StartMenu.txt", "cutoff 900", "cutof 900", AtFind, "cutof"),
        ["a wave that is not a wave"] = new("sound/music/Forest.txt", "wave square  attack 0.005", "wave squar  attack 0.005", AtFind, "squar"),
        ["a tune playing a track the game lacks"] = new("sound/music/House.txt", "plays House, Village", "plays House, Vilage", AtFind, "Vilage"),
        ["two tunes playing one track"] = new("sound/music/StartMenu.txt", "plays Start Menu", "plays Start Menu, Forest", AtFind, "Forest.txt already"),
        ["drums running past the tune's end"] = new("sound/music/StartMenu.txt", "times 12", "times 13", AtFind, "past the tune's end"),
        ["an echo that feeds back for ever"] = new("sound/music/House.txt", "feedback 0.25", "feedback 1.5", AtFind, "outside"),
        // the story
        ["a deleted first prologue part"] = new("data/conversations/Prologue1.json", null, null, "", "first part"),
        ["a deleted prologue part before a later one"] = new("data/conversations/Prologue2.json", null, null, "", "Prologue3 is written"),
        ["a level telling a prologue part nobody wrote"] = new("levels/Village.txt", "6 story 3", "6 story 4", "legend '6'", "Prologue4.json"),
        // the level tables
        ["a deleted props table"] = new("levels/props.json", null, null, "", "missing"),
        ["a props table naming no sprite"] = new("levels/props.json", "\"tent\":", "\"tnet\":", "tnet", "no sprite 'tnet'"),
        ["a deleted backdrops table"] = new("levels/backdrops.json", null, null, "", "missing"),
        ["a backdrop layer of a sprite its sheet lacks"] = new("levels/backdrops.json", "\"sprite\": \"mountains\"", "\"sprite\": \"mountain\"",
            "forest.layers[1].sprite", "no sprite 'mountain'"),
        ["a backdrop of a sheet nobody drew"] = new("levels/backdrops.json", "\"sheet\": \"forest_bg\"", "\"sheet\": \"forest_bgx\"", "forest.sheet", "forest_bgx"),
        // faults inside a sheet are the sheet's, whichever data file uses it first
        ["a bad pixel in the item sheet"] = new("sprites/items.txt", "frame katana\n..............kk\n", "frame katana\n..............kZ\n",
            "frame katana row 1", "'Z' is not in the palette"),
        ["a sheet drawn at no size"] = new("sprites/items.txt", "\nppu 16\n", "\nppu 0\n", AtFind, "positive"),
        // items, quests, creatures
        ["two items of one itemName"] = new("data/items/Plum.json", "\"itemName\": \"Plum\"", "\"itemName\": \"Apple\"", "itemName", "Apple.json too"),
        ["a quest asking for an item nobody wrote"] = new("data/quests/HerbStores.json", "\"goalQuest\": \"Herb\"", "\"goalQuest\": \"Hreb\"", "goalQuest", "Hreb"),
        ["a quest file that is not JSON"] = new("data/quests/HerbStores.json", "*", "{ \"goalQuest\": ", "", "HerbStores.json"),
        ["a spawn group far too large"] = new("data/spawners/ForestWolves.json", "\"maxEnemy\": 2", "\"maxEnemy\": 100000", "maxEnemy", "more than the 64"),
        ["a spawn group starting far too large"] = new("data/spawners/ForestSlimes.json", "\"currentEnemy\": 2", "\"currentEnemy\": 5000", "currentEnemy", "more than the 64"),
    };

    /// <summary>Content that stops nothing but cannot be what its author meant: the start goes on, with one warning naming the file.</summary>
    static readonly Dictionary<string, Damage> Doubtful = new()
    {
        ["an empty conversation"] = new("data/conversations/TalkWren.json", "*", "{ \"conversations\": [] }", "conversations", "tells nothing"),
        ["a drop chance above 1"] = new("data/items/Herb.json", "\"chance\": 0.6", "\"chance\": 6", "chance", "outside 0 to 1"),
        ["a drop chance below 0"] = new("data/items/Apple.json", "\"chance\": 0.5", "\"chance\": -0.5", "chance", "outside 0 to 1"),
    };

    /// <summary>
    /// Hands the runner names instead of Damage records: a plain string can be listed and run as a
    /// case of its own, and the test looks the record up again.
    /// </summary>
    public static TheoryData<string> DoubtfulNames => new(Doubtful.Keys);

    [Theory]
    [MemberData(nameof(DoubtfulNames))]
    public void Doubtful_content_starts_with_one_warning_naming_the_file_and_field(string kind)
    {
        var damage = Doubtful[kind];
        // Declared before the host, so it is disposed after it: the folder is deleted once the
        // host has let go of it.
        using var folder = new ContentCopy();
        folder.Apply(damage);
        using var host = new TestHost();
        GameContent.Register(host.Runtime, new ContentLibrary(folder.Root));
        host.Runtime.Scenes.LoadNow(GameContent.FirstScene);
        // Single fails on no warning and also on two, so an unrelated warning from the rest of the
        // content would fail these cases as well.
        var warning = Assert.Single(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning);
        // The wanted form is file, field, then the reason: for the drop chance above 1 it is
        // "Herb.json: chance:", and the next check looks for "outside 0 to 1".
        Assert.Contains(Path.GetFileName(damage.File) + ": " + damage.Field + ":", warning.Message);
        Assert.Contains(damage.Says, warning.Message);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    /// <summary>
    /// Built from the table's keys, so a new row becomes a test case with nothing else to register.
    /// </summary>
    public static TheoryData<string> KindNames => new(Kinds.Keys);

    /// <summary>
    /// Runs a row through registering alone, with no scene loaded: the exception has to come from
    /// there. File, field and wording are checked separately, so a stop for some other fault in the
    /// same file does not pass as the expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public void Broken_content_stops_the_start_naming_the_file_and_field(string kind)
    {
        var damage = Kinds[kind];
        using var folder = new ContentCopy();
        // The returned field is used from here on, not damage.Field, because Apply turns the two
        // markers into a real "line N".
        var field = folder.Apply(damage);

        using var host = new TestHost();
        // The library is created inside the lambda, so a ContentException counts whether opening
        // the folder or registering its content throws it.
        var e = Assert.Throws<ContentException>(() => GameContent.Register(host.Runtime, new ContentLibrary(folder.Root)));

        // Only the file names are compared, so it does not matter whether the exception carries a
        // full or a relative path.
        Assert.Equal(Path.GetFileName(damage.File), Path.GetFileName(e.File));
        if (field.EndsWith(' ')) Assert.StartsWith(field, e.Field);
        else Assert.Equal(field, e.Field);
        Assert.Contains(damage.Says, e.Message);
        Assert.Empty(host.Runtime.Scenes.ActiveScene.RootObjects); // stopped before any scene was built
    }

    /// <summary>
    /// The control for the broken rows: if a plain copy could not be registered, they might throw
    /// because of the copying and not because of their damage.
    /// </summary>
    [Fact]
    public void The_undamaged_copy_registers_every_scene()
    {
        using var folder = new ContentCopy();
        using var host = new TestHost();
        GameContent.Register(host.Runtime, new ContentLibrary(folder.Root));
        Assert.True(host.Runtime.Scenes.Exists(GameContent.FirstScene));
    }

    // At launch the placing runs beside the title screen: it still stops the game, and no level builds past it.
    [Fact]
    public async Task A_template_that_cannot_be_placed_at_launch_leaves_the_title_screen_up_but_no_level_builds()
    {
        // This damage suits the test because registering for launch does not throw on it; it comes
        // to light in the later placement.
        var damage = Kinds["an event naming a method no component has"];
        using var folder = new ContentCopy();
        folder.Apply(damage);
        using var host = new TestHost();

        // Must return normally despite the damage. The failure is carried by the Placement task
        // and surfaces when that is awaited or a level is loaded.
        var launch = GameContent.RegisterForLaunch(host.Runtime, new ContentLibrary(folder.Root));
        host.Runtime.Scenes.LoadNow(GameContent.FirstScene);
        // Two steps show that the title scene keeps running on this content, and the next line
        // that nothing has replaced it as the active scene.
        host.Step(2);
        Assert.Equal(GameContent.FirstScene, host.Runtime.Scenes.ActiveScene.Name);

        // Awaiting rethrows the task's own ContentException, not an AggregateException, so its
        // type and File can be checked directly.
        var placing = await Assert.ThrowsAsync<ContentException>(() => launch.Placement);
        Assert.Equal(Path.GetFileName(damage.File), Path.GetFileName(placing.File));
        Assert.Contains(damage.Says, placing.Message);
        // Loading a level after the failed placement has to throw too. The messages are then
        // compared, so the level must report the same fault and not a secondary one that follows
        // from it.
        var building = Assert.Throws<ContentException>(() => host.Runtime.Scenes.LoadNow("House"));
        Assert.Equal(placing.Message, building.Message);
    }

    // At launch the check waits for the first frame, which needs none of it; a level built sooner starts it.
    [Fact]
    public async Task At_launch_the_check_waits_for_its_moment_unless_a_level_needs_it_first()
    {
        // A gate the test opens by hand. It makes the order certain: while it is closed the check
        // has no reason to start, however fast or slow the machine is.
        var firstFrame = new TaskCompletionSource();
        using (var host = new TestHost())
        {
            var launch = GameContent.RegisterForLaunch(host.Runtime, checkAfter: firstFrame.Task);
            host.Runtime.Scenes.LoadNow(GameContent.FirstScene);
            host.Step(2);
            // Two frames have run and the gate is still closed, so a completed placement here
            // would mean the check had not waited.
            Assert.False(launch.Placement.IsCompleted);
            firstFrame.SetResult();
            // Passes only if the check both runs and succeeds once the gate opens; a failure would
            // be thrown here.
            await launch.Placement;
        }
        using (var host = new TestHost())
        {
            // This gate is never opened, so if the placement completes, loading the level must
            // have brought it about. The second host keeps the first half's finished placement out
            // of the result.
            var never = new TaskCompletionSource();
            var launch = GameContent.RegisterForLaunch(host.Runtime, checkAfter: never.Task);
            host.Runtime.Scenes.LoadNow("House");
            // Read straight after LoadNow with no await between, so the load must have finished
            // the check before it returned, not merely started it.
            Assert.True(launch.Placement.IsCompletedSuccessfully);
            Assert.NotNull(host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>());
        }
    }

    /// <summary>
    /// The launch path with undamaged content and no gate: the placement is awaited first, so the
    /// level is built after it has finished. Finding a player in House shows that the scene was
    /// really populated.
    /// </summary>
    [Fact]
    public async Task Sound_content_places_at_launch_as_it_does_when_registered_in_one_go()
    {
        using var host = new TestHost();
        var launch = GameContent.RegisterForLaunch(host.Runtime);
        await launch.Placement;
        host.Runtime.Scenes.LoadNow("House");
        host.Step(2);
        Assert.NotNull(host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>());
    }

    // The executable itself: the same stop, one readable line, no stack trace, a non-zero exit (the window
    // opens while the content loads, and closes again).
    [Theory]
    [InlineData("a missing level file")]
    [InlineData("a missing sprite file")]
    [InlineData("a legend naming a prop sprite that does not exist")]
    [InlineData("an event naming a method no component has")]   // found by the check on its worker, after the first frame
    [InlineData("an effect of a kind there is not")]
    [InlineData("a note that is not a note")]
    [InlineData("a quest asking for an item nobody wrote")]
    [InlineData("a deleted props table")]
    public void The_game_exits_with_the_message_and_no_stack_trace(string kind)
    {
        // The rows are shared with the in-process test, but here just the file name and the Says
        // text are looked for in the output; the field is not checked.
        var damage = Kinds[kind];
        using var copy = new GameCopy();
        // Given a root, ContentCopy copies nothing and owns nothing: it only edits the content
        // already inside the game copy. It needs no using, as the GameCopy deletes the whole
        // folder.
        var content = new ContentCopy(Path.Combine(copy.Root, "content"));
        content.Apply(damage);
        // Lies inside the copy, so it is removed along with it and no run shares a data folder
        // with another.
        var data = Path.Combine(copy.Root, "data");

        // Started after the copying, so the limit below measures the game's run and not the disk
        // work before it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = copy.Run("--data-dir", data, "--frames", "1");

        Assert.False(result.TimedOut, result.Output);
        // a start stopped by its content ends promptly (closing has a bound, and one stopped before its first frame closes no window)
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
        // Exactly 1, the code for a stop by content. A run killed for taking too long is reported
        // as -1 and has already failed above.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Content cannot be loaded", result.Output);
        Assert.Contains(Path.GetFileName(damage.File), result.Output);
        Assert.Contains(damage.Says, result.Output);
        // .NET begins the lines of a printed stack trace with "   at ", so this text would give
        // away an exception printed whole. The next check catches the runtime's own report of a
        // crash.
        Assert.DoesNotContain("   at ", result.Output);
        Assert.DoesNotContain("Unhandled exception", result.Output);
    }

    // A damaged font stops the game by name, before the rasterizer could take the process down; a missing
    // one costs a warning, and the game runs without text.
    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void A_damaged_font_stops_the_game_by_name_and_a_missing_one_is_a_warning(string state)
    {
        // Needs the real process, as the outcome is judged by exit code and output: 1 with the
        // font named when it is damaged, 0 with a warning when it is missing.
        using var copy = new GameCopy();
        var font = Path.Combine(copy.Root, "content", "fonts", "DejaVuSans.ttf");
        // The damaged bytes come from the font tests' own table, looked up by name, so renaming
        // that entry there breaks this test.
        if (state == "missing") File.Delete(font);
        else File.WriteAllBytes(font, FontCheckTests.Kinds["a glyph location past the glyph table"].Damage(File.ReadAllBytes(font)));

        // The frame count lets a run without its font end by itself; otherwise it would go on
        // until Run's time limit and count as timed out.
        var result = copy.Run("--data-dir", Path.Combine(copy.Root, "data"), "--frames", "2");

        Assert.False(result.TimedOut, result.Output);
        Assert.DoesNotContain("   at ", result.Output);
        if (state == "missing")
        {
            Assert.Equal(0, result.ExitCode);
            Assert.Contains("No fonts found", result.Output);
            return;
        }
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Content cannot be loaded", result.Output);
        // The message is file, then field, like the other content errors; for a font the field is
        // the table at fault, here loca, which holds the glyph locations.
        Assert.Contains("DejaVuSans.ttf: loca:", result.Output);
    }

    /// <summary>A copy of the shipped content folder in a fresh temporary folder.</summary>
    sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// True when this object made its folder, and so must delete it; false when it works in a
        /// folder somebody else cleans up.
        /// </summary>
        readonly bool _owned;

        public ContentCopy(string? root = null)
        {
            _owned = root == null;
            // The GUID gives a new folder for each copy, so test runs side by side, or leftovers
            // from an earlier one, cannot collide with it.
            Root = root ?? Path.Combine(Path.GetTempPath(), "lanternvale-content-" + Guid.NewGuid().ToString("N"));
            if (_owned) CopyTree(ContentLibrary.Default.Root, Root);
        }

        public string Root { get; }

        /// <summary>Damages the file; returns the field the stop must name.</summary>
        public string Apply(Damage damage)
        {
            var path = Path.Combine(Root, damage.File);
            // File.Delete does not complain about a file that is not there. Without this check a
            // renamed content file would still give a "missing" error, and the row would pass
            // without testing its damage.
            Assert.True(File.Exists(path), path);
            if (damage.Find == null)
            {
                File.Delete(path);
                return damage.Field;
            }
            // Line ends are made uniform because several rows search for text such as "\nmap\n",
            // which would not be found in a file with Windows line ends.
            var text = File.ReadAllText(path).Replace("\r\n", "\n");
            // Replace returns the text unchanged when nothing matches, so a row that no longer
            // fits its file is caught here and not as a puzzling failure to throw.
            if (damage.Find != "*") Assert.Contains(damage.Find, text);
            // Replaces every occurrence, while the line worked out below belongs to the first one.
            // Find text that also occurs earlier in the file therefore moves the expected line.
            File.WriteAllText(path, damage.Find == "*" ? damage.Replace : text.Replace(damage.Find, damage.Replace));
            if (damage.Field is not (AtFind or AfterFind)) return damage.Field;
            int at = text.IndexOf(damage.Find, StringComparison.Ordinal) + (damage.Find[0] == '\n' ? 1 : 0);
            int line = text[..at].Count(c => c == '\n') + 1;
            return "line " + (damage.Field == AtFind ? line : line + 1);
        }

        public void Dispose()
        {
            if (!_owned) return;
            // A file still in use leaves the folder behind instead of turning a passed test into a
            // failure.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The built game's files in a temporary folder, so its content can be damaged.</summary>
    sealed class GameCopy : IDisposable
    {
        /// <summary>
        /// Copies everything beside the built game's DLL, content folder included, so the copy can
        /// run from its own folder.
        /// </summary>
        public GameCopy()
        {
            Root = Path.Combine(Path.GetTempPath(), "lanternvale-game-" + Guid.NewGuid().ToString("N"));
            var built = Path.GetDirectoryName(GameProcess.GameDll)!;
            CopyTree(built, Root);
        }

        public string Root { get; }

        /// <summary>
        /// Runs the copied DLL to its end, or to the time limit, and returns the exit code with
        /// standard output followed by standard error. The order between the two streams is not
        /// kept.
        /// </summary>
        public GameProcess.Result Run(params string[] args)
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("exec");
            // ArgumentList quotes each entry itself, so a temporary path with spaces stays one
            // argument. What follows the DLL's path goes to the game and not to dotnet.
            start.ArgumentList.Add(Path.Combine(Root, "Lanternvale.dll"));
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(start)!;
            // Both reads start before the wait. A child that fills a pipe nobody reads stops and
            // never exits, which would look like a time-out.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                // The whole tree is killed and then waited for, so that the pipes close, the two
                // reads can finish, and the folder's files are free to be deleted.
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return new GameProcess.Result(-1, stdout.Result + stderr.Result, true);
            }
            p.WaitForExit();
            // Result blocks until each stream has ended, so the output is complete even if its
            // last part arrives after the exit.
            return new GameProcess.Result(p.ExitCode, stdout.Result + stderr.Result, false);
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Copies the files of a folder, then calls itself for its subfolders. The target should be
    /// new: File.Copy without the overwrite flag throws if a file of that name is already there.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
