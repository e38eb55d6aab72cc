using Lanternvale.Engine.Rendering;

namespace Lanternvale;

/// <summary>The authored files beside the executable: sprite sheets, loaded once each.</summary>
public sealed class ContentLibrary
{
    readonly Dictionary<string, Lazy<PixelArt.Sheet>> _sheets = new(StringComparer.Ordinal);

    public ContentLibrary(string root) => Root = root;

    /// <summary>The content folder shipped next to the executable.</summary>
    public static ContentLibrary Default { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string Root { get; }

    /// <summary>
    /// A sheet, loaded on first use. Several runtimes and workers may share the library: each sheet is
    /// read once, and one sheet being read holds up only those who ask for that sheet. A sheet that
    /// cannot be read is not kept, so the next ask reports it again.
    /// </summary>
    public PixelArt.Sheet Sheet(string name)
    {
        Lazy<PixelArt.Sheet>? sheet;
        lock (_sheets)
        {
            if (!_sheets.TryGetValue(name, out sheet))
            {
                var path = Path.Combine(Root, "sprites", name + ".txt");
                sheet = new Lazy<PixelArt.Sheet>(() => PixelArt.Load(path), LazyThreadSafetyMode.ExecutionAndPublication);
                _sheets[name] = sheet;
            }
        }
        try
        {
            return sheet.Value;
        }
        catch (Exception)
        {
            lock (_sheets)
                if (_sheets.TryGetValue(name, out var kept) && kept == sheet) _sheets.Remove(name);
            throw;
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
