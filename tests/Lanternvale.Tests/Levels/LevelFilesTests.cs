/*
 * Checks how level text files, the prop table and the backdrop table are read, and how a mistake
 * in them is reported. Some tests use the shipped content; others write small files into a
 * temporary folder through Folder and Level and open a ContentLibrary on it. xUnit makes a new
 * instance of the class for each test case, so each case has its own folder, deleted again in
 * Dispose. Mistakes are expected as a ContentException whose File and Field point at the place.
 */
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Levels;

namespace Lanternvale.Tests.Levels;

public sealed class LevelFilesTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("lanternvale-levels-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes the given files into the levels folder, JSON tables included, and opens a new library
    /// on the root above it. The library has to be new because one that has listed its levels keeps
    /// that list.
    /// </summary>
    ContentLibrary Folder(params (string File, string Text)[] files)
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(_root, "levels", file), text);
        return new ContentLibrary(_root);
    }

    /// <summary>
    /// A map of three columns and two rows, with the spawn in the middle of the upper row and
    /// ground beneath it.
    /// </summary>
    static string Level(string scene, string backdrop = "none") =>
        $"scene {scene}\nbackdrop {backdrop}\nlegend\n. empty\n# ground\n@ spawn\nmap\n.@.\n###\n";

    [Fact]
    public void Every_scene_of_the_game_comes_from_a_level_header_beside_the_start_menu()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        var maps = LevelFiles.All(ContentLibrary.Default);
        Assert.Contains(maps, m => m.Scene == "Forest");
        Assert.Contains(maps, m => m.Scene == "Forest Camp");
        // The start menu is the one scene without a level file, so the count is one more than the
        // maps; a scene registered beside these would break the sum.
        Assert.Equal(1 + maps.Count, host.Runtime.Scenes.Count);
        Assert.Equal("Start Menu", host.Runtime.Scenes.NameOf(0));
        foreach (var map in maps) Assert.True(host.Runtime.Scenes.Exists(map.Scene), map.Scene);
    }

    [Fact]
    public void A_new_level_file_is_a_new_scene_in_file_order()
    {
        // The files are written b before a, so the expected order cannot come from the order of
        // writing.
        var content = Folder(("b-meadow.txt", Level("Meadow")), ("a-cave.txt", Level("Cave")));
        var maps = LevelFiles.All(content);
        Assert.Equal(new[] { "Cave", "Meadow" }, maps.Select(m => m.Scene));
    }

    // The checks at start-up and every door ask for the whole set; the folder is listed once per library.
    [Fact]
    public void A_library_lists_its_levels_once_and_a_new_library_reads_the_folder_again()
    {
        var content = Folder(("a-cave.txt", Level("Cave")));
        var first = LevelFiles.All(content);
        // Written after the first listing: the same library must go on answering with Cave alone,
        // while a new one on the same root finds both.
        File.WriteAllText(Path.Combine(_root, "levels", "b-meadow.txt"), Level("Meadow"));
        Assert.Equal(new[] { "Cave" }, LevelFiles.All(content).Select(m => m.Scene));
        Assert.Same(first[0], LevelFiles.All(content)[0]);
        Assert.Equal(new[] { "Cave", "Meadow" }, LevelFiles.All(new ContentLibrary(_root)).Select(m => m.Scene));
    }

    [Fact]
    public void Two_files_drawing_one_scene_stop_with_the_second_file_named()
    {
        // Files are read in name order, so a.txt claims the scene and b.txt is the one reported;
        // the message still has to name a.txt, so that both places can be found.
        var content = Folder(("a.txt", Level("Cave")), ("b.txt", Level("Cave")));
        var e = Assert.Throws<ContentException>(() => LevelFiles.All(content));
        Assert.Equal(("b.txt", "scene"), (e.File, e.Field));
        Assert.Contains("a.txt", e.Message);
    }

    [Fact]
    public void A_backdrop_the_table_lacks_stops_the_check_with_the_level_file_named()
    {
        // the two tables every level world has, empty
        var content = Folder(("a.txt", Level("Cave", backdrop: "desert")), ("props.json", "{}"), ("backdrops.json", "{}"));
        using var host = new TestHost();
        var e = Assert.Throws<ContentException>(() => LevelBuilder.Check(new LevelCheck(host.Runtime, content, new DataAssetCatalog())));
        Assert.Equal(("a.txt", "backdrop"), (e.File, e.Field));
        Assert.Contains("'desert'", e.Message);
    }

    /// <summary>
    /// Each row holds the table's text, the dotted path of the field to be named and a piece of the
    /// message. The glow row, for example, gives one number where two are needed, and the path is
    /// the prop's name followed by the field.
    /// </summary>
    [Theory]
    [InlineData("{ \"tent\": { \"glow\": [1] } }", "tent.glow", "two numbers")]
    [InlineData("{ \"tent\": { \"shine\": 1 } }", "tent.shine", "not a prop field")]
    [InlineData("{ \"tent\": { \"animation\": \"\" } }", "tent.animation", "non-empty text")]
    [InlineData("{ \"tent\": ", "", "not valid JSON")]
    public void Bad_prop_tables_name_the_field(string text, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LevelData.ParseProps(text, "props.json"));
        Assert.Equal(("props.json", field), (e.File, e.Field));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Paths into a list carry a zero-based index, as in f.layers[0].sorting. Sorting "Sky" is
    /// refused while "Far" gets through, which lets the later rows reach the fields after it. The
    /// last row shows that "none" may not be an entry, since level headers use that word for having
    /// no backdrop.
    /// </summary>
    [Theory]
    [InlineData("{ \"f\": { \"layers\": [] } }", "f.sheet", "missing")]
    [InlineData("{ \"f\": { \"sheet\": \"s\", \"layers\": [ { \"name\": \"Sky\", \"sprite\": \"sky\", \"sorting\": \"Sky\", \"aboveFloor\": 0 } ] } }",
        "f.layers[0].sorting", "not a sorting layer")]
    [InlineData("{ \"f\": { \"sheet\": \"s\", \"layers\": [ { \"name\": \"Sky\", \"sprite\": \"sky\", \"sorting\": \"Far\" } ] } }",
        "f.layers[0].aboveFloor", "missing")]
    [InlineData("{ \"f\": { \"sheet\": \"s\", \"layers\": [ { \"name\": \"T\", \"sprite\": \"t\", \"sorting\": \"Far\", \"aboveFloor\": 0, \"undergrowth\": { \"color\": \"green\" } } ] } }",
        "f.layers[0].undergrowth.color", "not a colour")]
    [InlineData("{ \"none\": { \"sheet\": \"s\", \"layers\": [] } }", "none", "no backdrop")]
    public void Bad_backdrop_tables_name_the_field(string text, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LevelData.ParseBackdrops(text, "backdrops.json"));
        Assert.Equal(("backdrops.json", field), (e.File, e.Field));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_shipped_props_and_backdrops_load_and_the_campfire_is_played_and_lit()
    {
        var props = LevelData.Props(ContentLibrary.Default);
        Assert.Equal("Campfire", props["campfire_0"].Animation);
        Assert.NotNull(props["lantern_post"].Glow);
        var forest = LevelData.Backdrops(ContentLibrary.Default)["forest"];
        Assert.Equal(new[] { "Sky", "Mountains", "Far Trees", "Near Trees" }, forest.Layers.Select(l => l.Name));
    }

    [Fact]
    public void Each_legend_kind_has_one_placer_and_an_unknown_kind_lists_them()
    {
        // A kind without a placer would make the sum too small, and a kind claimed by two placers
        // would make it too large.
        Assert.Equal(LevelBuilder.LegendKinds.Count, LevelBuilder.Placers.Sum(p => p.Kinds.Count));
        var e = Assert.Throws<ContentException>(() => LevelMap.Parse("scene A\nlegend\nx lava\nmap\nx\n", "a.txt"));
        foreach (var kind in LevelBuilder.LegendKinds.Keys) Assert.Contains(kind, e.Message);
    }
}
