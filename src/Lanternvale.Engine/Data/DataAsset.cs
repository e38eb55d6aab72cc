namespace Lanternvale.Engine.Data;

/// <summary>
/// Authored data shared by the whole run: one instance per asset, known by its asset name.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The name the asset is authored under (its file name without extension).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Name { get; set; } = "";

    /// <summary>Problems with the loaded values, as (field, problem); none by default.</summary>
    public virtual IEnumerable<(string Field, string Problem)> Validate() => Array.Empty<(string, string)>();

    /// <summary>
    /// Values that stop nothing but are surely not what the author meant, as (field, what is wrong): each
    /// becomes one warning naming the file. None by default.
    /// </summary>
    public virtual IEnumerable<(string Field, string Caution)> Cautions() => Array.Empty<(string, string)>();

    public override string ToString() => Name;
}

/// <summary>A content file that cannot be used; names the file and the field at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base($"{file}: {(string.IsNullOrEmpty(field) ? "" : field + ": ")}{problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}

/// <summary>Reading an authored file, with its absence or an unreadable disk as a content error naming it.</summary>
public static class ContentFile
{
    /// <param name="what">What the file is, for the message ("level file", "sprite sheet file").</param>
    public static string ReadAllText(string path, string what)
    {
        try
        {
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(path, "", $"missing: the {what} does not exist.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", "cannot be read: " + e.Message);
        }
    }
}
