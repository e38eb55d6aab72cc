using FontStashSharp;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Diagnostics;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// The TrueType fonts shipped under content/fonts, rasterised at run time at whatever pixel
/// size a label needs. Font names are file names without extension.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string PreferredDefault = "DejaVuSans";

    readonly Dictionary<string, FontSystem> _fonts = new(StringComparer.OrdinalIgnoreCase);
    FontSystem? _default;

    FontLibrary() { }

    /// <summary>content/fonts beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public string DefaultName { get; private set; } = "";
    public IEnumerable<string> Names => _fonts.Keys;
    public bool HasFonts => _default != null;

    /// <summary>
    /// Loads every .ttf and .otf in the folder. A missing folder or no fonts cost a warning (the text is not
    /// drawn); a file that cannot be read costs a warning too; a damaged font is a <see cref="ContentException"/>
    /// naming it, found before the rasterizer ever reads it (<see cref="FontCheck"/>).
    /// </summary>
    public static FontLibrary Load(string? folder = null, Log? log = null)
    {
        folder ??= DefaultFolder;
        var lib = new FontLibrary();
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var ext = Path.GetExtension(file);
                if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log?.Warning($"Font {file} cannot be read ({e.Message}).");
                    continue;
                }
                FontCheck.Check(bytes, file);
                var system = new FontSystem();
                try
                {
                    system.AddFont(bytes);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    system.Dispose();
                    throw new ContentException(file, "", $"the font cannot be used ({e.Message}).");
                }
                lib._fonts[Path.GetFileNameWithoutExtension(file)] = system;
            }
        }
        if (lib._fonts.TryGetValue(PreferredDefault, out var preferred)) { lib._default = preferred; lib.DefaultName = PreferredDefault; }
        else
        {
            foreach (var (name, system) in lib._fonts) { lib._default = system; lib.DefaultName = name; break; }
        }
        if (lib._default == null) log?.Warning($"No fonts found in {folder}: interface text is not drawn.");
        return lib;
    }

    /// <summary>The named font (or the default) at a pixel size, or null when no font is loaded.</summary>
    public SpriteFontBase? Get(string? name, float pixelSize)
    {
        var system = _default;
        if (name != null && _fonts.TryGetValue(name, out var named)) system = named;
        if (system == null) return null;
        int size = (int)MathF.Round(pixelSize);
        return system.GetFont(Math.Clamp(size, 4, 512));
    }

    /// <summary>
    /// The size in pixels a label's text takes at a pixel size, wrapped at <paramref name="wrapWidth"/>
    /// pixels (0: not wrapped) exactly as the label is drawn; zero when no font is loaded.
    /// </summary>
    /// <param name="pictures">The pictures the text's picture characters stand for, drawn <paramref name="pictureScale"/> pixels to an art pixel.</param>
    public System.Numerics.Vector2 Measure(string? name, float pixelSize, string text, float wrapWidth,
        Lanternvale.Engine.UI.InlinePictures? pictures = null, float pictureScale = 1f)
    {
        var font = Get(name, pixelSize);
        if (font == null) return System.Numerics.Vector2.Zero;
        var size = TextBlock.Measure(text, font, wrapWidth, pictures, pictureScale);
        return new System.Numerics.Vector2(size.X, size.Y);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
        _default = null;
    }
}
