/*
 * Scans the C# source under src as text and fails when game code reaches a collaborator in a way
 * that is not listed. Reflection first finds the types with a static instance of their own;
 * ReadsIn then goes through the files line by line, drops comments and string literals, resolves
 * using aliases and records each read with its file and line. The first test compares the counts
 * by file and type with Sanctioned, the second looks for scene searches and instance lookups, and
 * the third runs the scanner on two small written files. A change to the patterns should be
 * matched by a line in that third test.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Code;

/// <summary>
/// Game code reaches a collaborator through its own runtime (<c>Runtime.Find</c>, a <c>Found</c> field),
/// and the static <c>instance</c> members are read only at the few places the game is described with
/// them. The source is scanned, so a new read anywhere fails here with its file and line.
/// </summary>
public partial class CollaboratorReachTests
{
    // file, type whose static instance is read, how many reads, what for
    static readonly (string File, string Type, int Reads, string What)[] Sanctioned =
    {
        ("PlayerMovement.cs", "SaveZone", 1, "the walking speed in a safe zone"),
        ("PlayerAttack.cs", "SaveZone", 1, "no weapon wear in a safe zone"),
        ("InventoryManager.cs", "SaveZone", 1, "the animation set in a safe zone"),
        ("InventoryManager.cs", "Player", 1, "the crouch and grab flags that keep the animation set"),
        ("PlayerAbility.cs", "OverrideController", 2, "the crouch and grab sets"),
        ("NightTimeline.cs", "TransitionManager", 2, "the respawn's cover and reveal"),
        ("NightTimeline.cs", "LevelManager", 1, "the respawn's way home"),
        ("NightTimeline.cs", "DateTimeSystem", 1, "the respawn's sleep"),
        ("ItemShop.cs", "InventoryManager", 1, "a bought item into the hotbar"),
        ("QuestBoard.cs", "QuestManager", 1, "a board entry opening the description"),
        ("MainMenu.cs", "MusicManager", 2, "the title music and the menu's tracks"),
        ("Conversation.cs", "SoundManager", 1, "the typing sound"),
    };

    /// <summary>Types of the game with a static member <c>instance</c> (or <c>Instance</c>) of their own type.</summary>
    static HashSet<string> HoldersOfInstance()
    {
        // Types are kept by short name, because that is what the text patterns can see; the
        // namespace plays no part in the match.
        var holders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Lanternvale.Game.GameLayers).Assembly.GetTypes())
        {
            var member = type.GetProperty("instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                ?? type.GetProperty("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            // The property must be of the very type that declares it, which leaves out a type that
            // merely exposes some other object under this name.
            if (member != null && member.PropertyType == type) holders.Add(type.Name);
        }
        return holders;
    }

    /// <summary>
    /// Group 1 is the alias and group 2 the last part of the full name: "using Zone =
    /// Lanternvale.Game.World.SaveZone;" gives Zone and SaveZone.
    /// </summary>
    [GeneratedRegex(@"^\s*using\s+(\w+)\s*=\s*[\w.]*?(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Alias();

    // Type.instance (qualified any way) that is not the left side of an assignment
    [GeneratedRegex(@"(?<![\w.])(?:\w+\.)*(\w+)\.(?:instance|Instance)\b(?!\s*=[^=])")]
    private static partial Regex QualifiedRead();

    // a bare read inside the type's own file: not the declaration, not a member access, not assigned to
    [GeneratedRegex(@"(?<![\w.])(?:instance|Instance)\b(?!\s*=[^=])(?!\s*\{)")]
    private static partial Regex BareRead();

    [GeneratedRegex(@"//.*$", RegexOptions.Multiline)]
    private static partial Regex LineComment();

    /// <summary>
    /// An escaped quote counts as part of the literal, so the match does not end at it.
    /// </summary>
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringLiteral();

    /// <summary>
    /// Gives one entry for each qualified read, so two on a line count twice, and at most one a
    /// line for bare reads in the holder's own file. Line numbers start at 1.
    /// </summary>
    static List<(string File, string Type, int Line)> ReadsIn(string sourceRoot, HashSet<string> holders)
    {
        var reads = new List<(string, string, int)>();
        foreach (var path in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the two folder checks below work on Windows as
            // well.
            var relative = Path.GetRelativePath(sourceRoot, path).Replace('\\', '/');
            if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            string file = Path.GetFileName(path);
            var text = File.ReadAllText(path);
            // Aliases are gathered anew for each file, since a using alias holds just in the file
            // that declares it.
            var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (Match m in Alias().Matches(text)) aliases[m.Groups[1].Value] = m.Groups[2].Value;
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                // Comments and literals are cut within the single line, so the line index still
                // matches the file. A literal shrinks to an empty pair of quotes.
                var line = StringLiteral().Replace(LineComment().Replace(lines[i], ""), "\"\"");
                foreach (Match m in QualifiedRead().Matches(line))
                {
                    // A name without an alias stands for itself: Zone becomes SaveZone, while
                    // StringComparer stays as it is and is then passed over, being no holder.
                    var name = aliases.GetValueOrDefault(m.Groups[1].Value, m.Groups[1].Value);
                    if (holders.Contains(name)) reads.Add((file, name, i + 1));
                }
                var own = Path.GetFileNameWithoutExtension(file);
                // A bare "instance" says nothing about its type, so it is taken as a read of the
                // holder the file is named after, and ignored in other files.
                if (holders.Contains(own) && BareRead().IsMatch(line)) reads.Add((file, own, i + 1));
            }
        }
        return reads;
    }

    [Fact]
    public void Static_instances_are_read_only_where_the_game_is_described_with_them()
    {
        var holders = HoldersOfInstance();
        // Two known holders are asked for, because an empty set would find no reads and blame the
        // list instead of the search.
        Assert.Contains("SaveZone", holders);
        Assert.Contains("MusicManager", holders);
        var reads = ReadsIn(Path.Combine(GameProcess.RepoRoot, "src"), holders);

        var allowed = Sanctioned.ToDictionary(s => (s.File, s.Type), s => s.Reads);
        var counted = reads.GroupBy(r => (r.File, r.Type)).ToDictionary(g => g.Key, g => g.Count());
        // A pair missing on one side counts as 0, so a read too many, a read too few, a new reader
        // and a listed one that has vanished all show up. If MainMenu.cs read MusicManager once, 1
        // against the listed 2 would be reported.
        var differing = allowed.Keys.Union(counted.Keys)
            .Where(k => allowed.GetValueOrDefault(k) != counted.GetValueOrDefault(k)).ToHashSet();
        // For a pair that differs, all its reads are listed, the expected ones too, since a count
        // cannot tell which one is new. A pair with no read left has no line to show and gets its
        // own message.
        var where = reads.Where(r => differing.Contains((r.File, r.Type))).Select(r => $"{r.File}:{r.Line} {r.Type}.instance")
            .Concat(differing.Where(k => !counted.ContainsKey(k)).Select(k => $"{k.File}: no read of {k.Type}.instance left"));
        Assert.True(differing.Count == 0,
            "Static instances read other than listed (reach a collaborator through Runtime.Find or a Found field):\n" + string.Join("\n", where));
    }

    [GeneratedRegex(@"\bFindFirst<|\bInstances\.Get<")]
    private static partial Regex OtherWay();

    [Fact]
    public void Game_code_searches_no_scene_and_reads_no_record_of_its_own()
    {
        var root = Path.Combine(GameProcess.RepoRoot, "src");
        var found = new List<string>();
        // Just these two project folders are searched; the other projects under src may use these
        // calls.
        foreach (var project in new[] { "Lanternvale", "Lanternvale.Game" })
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
                var lines = File.ReadAllLines(path);
                for (int i = 0; i < lines.Length; i++)
                    if (OtherWay().IsMatch(LineComment().Replace(lines[i], ""))) found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(found.Count == 0, "Reach a collaborator with Runtime.Find or a Found field:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_sees_every_way_a_read_is_written()
    {
        // The scanner takes its folder and holders as arguments, so it can run here on a folder of
        // its own without the game's source.
        var dir = Directory.CreateTempSubdirectory("lanternvale-reads-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "SaveZone.cs"), """
                public sealed class SaveZone
                {
                    public static SaveZone? instance { get => null; set { } }
                    void OnCreate() => instance = this;
                    bool Mine() => instance != null;
                }
                """);
            File.WriteAllText(Path.Combine(dir.FullName, "Reader.cs"), """
                using Zone = Lanternvale.Game.World.SaveZone;
                class Reader
                {
                    // SaveZone.instance in a comment is no read
                    string Text = "SaveZone.instance";
                    bool A() => SaveZone.instance?.saveZone == true;
                    bool B() => Lanternvale.Game.World.SaveZone.instance == null;
                    bool C() => Zone.instance != null;
                    void D() { SaveZone.instance = null; }
                    object E() => System.StringComparer.Instance;
                }
                """);
            var reads = ReadsIn(dir.FullName, new HashSet<string> { "SaveZone" });
            Assert.Equal(new[] { "Reader.cs:6", "Reader.cs:7", "Reader.cs:8", "SaveZone.cs:5" },
                reads.Select(r => $"{r.File}:{r.Line}").OrderBy(s => s, StringComparer.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
