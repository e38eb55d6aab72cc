/*
 * Keeps controllers and override sets in two dictionaries keyed by asset name with ordinal,
 * case-sensitive comparison. LoadFolder fills them from disk, using the file name without its
 * extension as the asset name, and the Add overloads register single assets. The Find methods
 * return null for an unknown name, while the Get methods build on them and throw. An override set
 * holds a reference to its base controller, so that controller has to be registered before the set
 * is parsed.
 */
using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Animation;

/// <summary>
/// The loaded animation controllers and override sets, one shared instance per asset name.
/// </summary>
public sealed class AnimationLibrary
{
    readonly Dictionary<string, AnimationController> _controllers = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationOverrideSet> _overrideSets = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AnimationController> Controllers => _controllers.Values;
    public IReadOnlyCollection<AnimationOverrideSet> OverrideSets => _overrideSets.Values;

    /// <summary>
    /// A second controller of the same name replaces the first here, but override sets parsed
    /// earlier still point at the old instance.
    /// </summary>
    public void Add(AnimationController controller) => _controllers[controller.Name] = controller;
    public void Add(AnimationOverrideSet set) => _overrideSets[set.Name] = set;

    public AnimationController? FindController(string name) => _controllers.GetValueOrDefault(name);
    public AnimationOverrideSet? FindOverrideSet(string name) => _overrideSets.GetValueOrDefault(name);

    public AnimationController GetController(string name) =>
        FindController(name) ?? throw new KeyNotFoundException($"No animation controller named \"{name}\" is loaded.");

    public AnimationOverrideSet GetOverrideSet(string name) =>
        FindOverrideSet(name) ?? throw new KeyNotFoundException($"No animation override set named \"{name}\" is loaded.");

    /// <summary>
    /// Loads every *.json file of the folder (content/data/animation): controllers first, then the
    /// override sets that build on them. A bad file stops the load with a <see cref="ContentException"/>.
    /// </summary>
    public void LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order; sorting makes the load order, and so which bad file is
        // reported first, the same on each machine.
        Array.Sort(files, StringComparer.Ordinal);
        // Sets wait here because a set may sort before its controller, and FindController only
        // sees what has been added.
        var sets = new List<(string Name, string Json, string File)>();
        foreach (var path in files)
        {
            var json = Read(path);
            var name = Path.GetFileNameWithoutExtension(path);
            if (AnimationContent.ReadKind(json, path) == AnimationContent.ControllerKind)
                Add(AnimationContent.ParseController(name, json, path));
            else
                sets.Add((name, json, path));
        }
        foreach (var (name, json, path) in sets)
            Add(AnimationContent.ParseOverrideSet(name, json, path, FindController));
    }

    static string Read(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", "cannot be read: " + e.Message);
        }
    }
}
