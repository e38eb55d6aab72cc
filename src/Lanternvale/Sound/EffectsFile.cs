/*
 * Turns the effects file's statements into groups of clips, each clip holding the recipe that its
 * kind's maker builds. Read walks the statements once, gathering clips under the open group, and
 * closes that group when the next one starts or the file ends. Recipe reads one clip's pattern
 * into settings and hands them to the maker. The first fault found stops the reading, so a caller
 * gets the full list or none.
 */
using Lanternvale.Engine.Data;

namespace Lanternvale.Sound;

/// <summary>
/// The effects file (<c>content/sound/effects.txt</c>): groups by the name the game plays them by, each
/// with its clips, a clip being a recipe of one of <see cref="Effects.Kinds"/>.
/// </summary>
static class EffectsFile
{
    public const string Name = "effects.txt";

    public sealed record Clip(string Name, Effects.Recipe Recipe);
    public sealed record Group(string Name, Clip[] Clips);

    /// <summary>Reads and checks the file: every fault names the file and line.</summary>
    /// <param name="played">The groups the game asks for: each must be there.</param>
    public static List<Group> Read(string path, IEnumerable<string> played)
    {
        var groups = new List<Group>();
        var clipNames = new HashSet<string>(StringComparer.Ordinal);
        string? group = null;
        int groupLine = 0;
        var clips = new List<Clip>();
        // A group is added only once its clips are known, so this runs at the next group line and
        // again after the loop. ToArray copies the clips, which lets the one list be cleared for
        // the next group.
        void CloseGroup()
        {
            if (group == null) return;
            if (clips.Count == 0) throw new ContentException(path, "line " + groupLine, $"the group '{group}' has no clips.");
            groups.Add(new Group(group, clips.ToArray()));
            clips.Clear();
        }
        foreach (var st in SoundFile.Read(path, "effects file"))
        {
            switch (st.Keyword)
            {
                case "group":
                    CloseGroup();
                    if (st.Rest.Length == 0) throw st.Fault("a group needs its name.");
                    if (groups.Exists(g => g.Name == st.Rest) || st.Rest == group) throw st.Fault($"the group '{st.Rest}' is written twice.");
                    group = st.Rest;
                    groupLine = st.Line;
                    break;
                case "clip":
                    if (group == null) throw st.Fault("a clip comes before any group.");
                    if (st.Rest.Length == 0) throw st.Fault("a clip needs its name, then a colon and its recipe.");
                    // The set is not cleared between groups, so a clip name is unique across the
                    // whole file.
                    if (!clipNames.Add(st.Rest)) throw st.Fault($"the clip name '{st.Rest}' is taken.");
                    clips.Add(new Clip(st.Rest, Recipe(st)));
                    break;
                default:
                    throw st.Fault($"'{st.Keyword}' is not a statement of the effects file (group, clip).");
            }
        }
        CloseGroup();
        // Only possible once the last group is closed. A group the game does not ask for passes
        // unremarked.
        foreach (var name in played)
            if (!groups.Exists(g => g.Name == name))
                throw new ContentException(path, "", $"missing: there is no group '{name}', which the game plays.");
        return groups;
    }

    static Effects.Recipe Recipe(SoundFile.Statement st)
    {
        // The pattern is null without a colon, and empty when nothing follows it; both are
        // refused, so words[0] exists below.
        if (st.Pattern is not { Count: > 0 } words) throw st.Fault($"the clip '{st.Rest}' has no recipe: a colon, then its kind and settings.");
        var kind = words[0];
        if (!Effects.Kinds.TryGetValue(kind.Text, out var make))
            throw st.Fault(kind, $"there is no kind of effect called '{kind.Text}' (the kinds are: {string.Join(", ", Effects.Kinds.Keys)}).");
        // "notes" takes every number that follows it; any other setting takes one word.
        var settings = new SoundFile.Settings(st, words.GetRange(1, words.Count - 1), "notes");
        var recipe = make(settings);
        // The same text is parsed twice, once as each type: widening the float instead would turn
        // 0.1 into about 0.100000001.
        recipe.Seconds = settings.Float("seconds", 0.001f, 10f);
        recipe.Written = settings.Double("seconds", 0.001, 10);
        // Must come last: a setting counts as known only after the maker or the lines above have
        // asked for it.
        settings.Done();
        return recipe;
    }
}
