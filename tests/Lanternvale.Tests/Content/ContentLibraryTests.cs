/*
 * Checks how a ContentLibrary keeps sprite sheets, using small ones in a temporary folder: a good
 * reading is shared between callers, while a failed one is tried again at the next ask.
 */
using Lanternvale.Engine.Data;

namespace Lanternvale.Tests.Content;

public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the tests do not share this folder.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("lanternvale-sheets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    void WriteSheet(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
        File.WriteAllText(Path.Combine(_root, "sprites", name + ".txt"), text);
    }

    const string Good = "palette\nk #102030\nframe dot\nk\n";

    [Fact]
    public void Workers_asking_at_once_share_one_reading_of_a_sheet()
    {
        WriteSheet("dots", Good);
        WriteSheet("more", Good);
        var content = new ContentLibrary(_root);
        // Sixteen asks for two sheets, mixed, so that workers can want the same sheet and
        // different ones at once.
        var sheets = Enumerable.Range(0, 16).AsParallel().Select(i => content.Sheet(i % 2 == 0 ? "dots" : "more")).ToList();
        Assert.All(sheets.Where((_, i) => i % 2 == 0), s => Assert.Same(content.Sheet("dots"), s));
        Assert.All(sheets.Where((_, i) => i % 2 == 1), s => Assert.Same(content.Sheet("more"), s));
        Assert.NotSame(content.Sheet("dots"), content.Sheet("more"));
    }

    [Fact]
    public void A_sheet_that_cannot_be_read_is_reported_at_every_ask_until_it_is_mended()
    {
        // The pixel row uses x, but the palette defines k alone, so the reading fails.
        WriteSheet("dots", "palette\nk #102030\nframe dot\nx\n");
        var content = new ContentLibrary(_root);
        Assert.Contains("not in the palette", Assert.Throws<ContentException>(() => content.Sheet("dots")).Message);
        Assert.Contains("not in the palette", Assert.Throws<ContentException>(() => content.Sheet("dots")).Message);
        Assert.Contains("missing", Assert.Throws<ContentException>(() => content.Sheet("none")).Message);

        // The same library object must now succeed, so it cannot have remembered the failure.
        WriteSheet("dots", Good);
        Assert.True(content.Sheet("dots").Contains("dot"));
    }
}
