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
