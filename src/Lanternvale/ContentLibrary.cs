using Lanternvale.Engine.Rendering;

namespace Lanternvale;

/// <summary>The authored files beside the executable: sprite sheets, loaded once each.</summary>
public sealed class ContentLibrary
{
    readonly Dictionary<string, PixelArt.Sheet> _sheets = new(StringComparer.Ordinal);

    public ContentLibrary(string root) => Root = root;

    /// <summary>The content folder shipped next to the executable.</summary>
    public static ContentLibrary Default { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string Root { get; }

    /// <summary>A sheet, loaded on first use. Several runtimes may share the library (tests run side by side).</summary>
    public PixelArt.Sheet Sheet(string name)
    {
        lock (_sheets)
        {
            if (!_sheets.TryGetValue(name, out var sheet))
            {
                sheet = PixelArt.Load(Path.Combine(Root, "sprites", name + ".txt"));
                _sheets[name] = sheet;
            }
            return sheet;
        }
    }

    public Sprite Sprite(string sheet, string frame) => Sheet(sheet)[frame];

    /// <summary>Reads every sheet of the sprites folder now, so a broken one stops the start.</summary>
    public void LoadAllSheets()
    {
        var folder = Path.Combine(Root, "sprites");
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) Sheet(Path.GetFileNameWithoutExtension(file));
    }
}
