/*
 * Checks how DataFolder picks the folder for preferences and log, and how it names and creates it.
 * Most tests pass Resolve a made-up host, so the Linux, Windows and macOS rules can be tested on
 * one machine without touching its environment. The table of cases fixes the precedence: command
 * line, then LANTERNVALE_DATA_DIR, then the user's data folder for that system. The remaining
 * tests cover the fallbacks for an empty environment, the fixed file names, the real machine and a
 * folder that cannot be created.
 */
using Lanternvale.Engine.Platform;

namespace Lanternvale.Engine.Tests.Prefs;

public sealed class DataFolderTests
{
    /// <summary>
    /// Builds a host whose answers come only from the arguments. An unset variable gives null and
    /// an unset special folder gives an empty string, so a test must name each source it wants
    /// found. A relative path gets a fixed prefix: "saves" becomes /cwd/saves, or C:\cwd\saves for
    /// Windows.
    /// </summary>
    static DataFolderHost Host(HostOS os, Dictionary<string, string>? env = null, string? profile = null,
        string? appData = null) => new()
    {
        OS = os,
        GetEnvironmentVariable = name => env is not null && env.TryGetValue(name, out var v) ? v : null,
        GetFolderPath = folder => folder switch
        {
            Environment.SpecialFolder.UserProfile => profile ?? "",
            Environment.SpecialFolder.ApplicationData => appData ?? "",
            _ => "",
        },
        GetFullPath = path => path.StartsWith('/') || path.Contains(":\\") ? path
            : os == HostOS.Windows ? @"C:\cwd\" + path : "/cwd/" + path,
    };

    static readonly string[] NoArgs = [];

    /// <summary>
    /// Each row holds a label, the system, the arguments, the environment, the expected folder and
    /// the source that should be reported. Rows that set several sources test precedence: with both
    /// --data-dir and LANTERNVALE_DATA_DIR present, /arg/dir wins over /env/dir. A folder given by
    /// flag or variable is used as it is, while a user data folder gets "Lanternvale" appended.
    /// </summary>
    public static TheoryData<string, HostOS, string[], Dictionary<string, string>, string, DataFolderSource> Cases => new()
    {
        { "linux XDG_DATA_HOME", HostOS.Linux, NoArgs,
            new() { ["XDG_DATA_HOME"] = "/xdg/data", ["HOME"] = "/home/ana" }, "/xdg/data/Lanternvale", DataFolderSource.UserDataFolder },
        { "linux XDG with trailing slash", HostOS.Linux, NoArgs,
            new() { ["XDG_DATA_HOME"] = "/xdg/data/" }, "/xdg/data/Lanternvale", DataFolderSource.UserDataFolder },
        { "linux home", HostOS.Linux, NoArgs,
            new() { ["HOME"] = "/home/ana" }, "/home/ana/.local/share/Lanternvale", DataFolderSource.UserDataFolder },
        { "linux empty XDG", HostOS.Linux, NoArgs,
            new() { ["XDG_DATA_HOME"] = "", ["HOME"] = "/home/ana" }, "/home/ana/.local/share/Lanternvale", DataFolderSource.UserDataFolder },
        { "linux relative XDG is ignored", HostOS.Linux, NoArgs,
            new() { ["XDG_DATA_HOME"] = "rel/data", ["HOME"] = "/home/ana" }, "/home/ana/.local/share/Lanternvale", DataFolderSource.UserDataFolder },
        { "windows APPDATA", HostOS.Windows, NoArgs,
            new() { ["APPDATA"] = @"C:\Users\Ana\AppData\Roaming" }, @"C:\Users\Ana\AppData\Roaming\Lanternvale", DataFolderSource.UserDataFolder },
        { "windows no APPDATA", HostOS.Windows, NoArgs,
            new() { ["USERPROFILE"] = @"C:\Users\Ana" }, @"C:\Users\Ana\AppData\Roaming\Lanternvale", DataFolderSource.UserDataFolder },
        { "macos", HostOS.MacOS, NoArgs,
            new() { ["HOME"] = "/Users/ana", ["XDG_DATA_HOME"] = "/not/used" }, "/Users/ana/Library/Application Support/Lanternvale", DataFolderSource.UserDataFolder },
        { "environment variable", HostOS.Linux, NoArgs,
            new() { ["LANTERNVALE_DATA_DIR"] = "/env/dir", ["HOME"] = "/home/ana" }, "/env/dir", DataFolderSource.EnvironmentVariable },
        { "relative environment variable", HostOS.Linux, NoArgs,
            new() { ["LANTERNVALE_DATA_DIR"] = "saves" }, "/cwd/saves", DataFolderSource.EnvironmentVariable },
        { "command line beats environment", HostOS.Linux, ["--scene", "House", "--data-dir", "/arg/dir", "--frames", "3"],
            new() { ["LANTERNVALE_DATA_DIR"] = "/env/dir" }, "/arg/dir", DataFolderSource.CommandLine },
        { "command line with equals", HostOS.Linux, ["--data-dir=/arg/eq"],
            new() { ["HOME"] = "/home/ana" }, "/arg/eq", DataFolderSource.CommandLine },
        { "last command line value wins", HostOS.Linux, ["--data-dir", "/first", "--data-dir", "/second"],
            new(), "/second", DataFolderSource.CommandLine },
        { "relative command line value", HostOS.Windows, ["--data-dir", "saves"],
            new() { ["APPDATA"] = @"C:\AppData" }, @"C:\cwd\saves", DataFolderSource.CommandLine },
        { "flag without a value is ignored", HostOS.Linux, ["--data-dir"],
            new() { ["HOME"] = "/home/ana" }, "/home/ana/.local/share/Lanternvale", DataFolderSource.UserDataFolder },
        { "empty flag value is ignored", HostOS.Linux, ["--data-dir", ""],
            new() { ["LANTERNVALE_DATA_DIR"] = "/env/dir" }, "/env/dir", DataFolderSource.EnvironmentVariable },
    };

    /// <summary>
    /// Checks the source as well as the path, so a right folder found by the wrong rule still
    /// fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_the_folder_in_order_of_precedence(string what, HostOS os, string[] args,
        Dictionary<string, string> env, string expected, DataFolderSource source)
    {
        // The label only makes the case readable in the test results; the discard marks the
        // parameter as used.
        _ = what;
        var paths = DataFolder.Resolve(args, Host(os, env));
        Assert.Equal(expected, paths.Folder);
        Assert.Equal(source, paths.Source);
        // Chosen by the simulated system. Path.Combine would use the separator of the machine
        // running the test and fail for the other system's rows.
        var separator = os == HostOS.Windows ? "\\" : "/";
        Assert.Equal(expected.TrimEnd('/', '\\') + separator + "preferences.json", paths.StorePath);
        Assert.Equal(expected.TrimEnd('/', '\\') + separator + "lanternvale.log", paths.LogPath);
    }

    /// <summary>
    /// The environment holds nothing here, so the folder has to come from GetFolderPath.
    /// </summary>
    [Fact]
    public void Falls_back_to_the_special_folders_when_the_environment_is_empty()
    {
        Assert.Equal("/prof/.local/share/Lanternvale",
            DataFolder.Resolve(NoArgs, Host(HostOS.Linux, profile: "/prof")).Folder);
        Assert.Equal(@"D:\Roam\Lanternvale",
            DataFolder.Resolve(NoArgs, Host(HostOS.Windows, appData: @"D:\Roam")).Folder);
        // With no home folder at all the result is based on the current directory. The "./" stays
        // in the path because the fake GetFullPath only adds a prefix, whereas the real one would
        // normalise it.
        Assert.Equal("/cwd/./.local/share/Lanternvale", DataFolder.Resolve(NoArgs, Host(HostOS.Linux)).Folder);
    }

    /// <summary>
    /// Users' files are found by these names, so changing one would leave existing preferences or
    /// logs behind.
    /// </summary>
    [Fact]
    public void File_names_are_fixed()
    {
        Assert.Equal("preferences.json", DataFolder.StoreFileName);
        Assert.Equal("lanternvale.log", DataFolder.LogFileName);
        // Unlike Resolve with a simulated host, these helpers are compared with Path.Combine,
        // which follows the running machine.
        Assert.Equal(Path.Combine("/d", "preferences.json"), DataFolder.StorePath("/d"));
        Assert.Equal(Path.Combine("/d", "lanternvale.log"), DataFolder.LogPath("/d"));
    }

    [Fact]
    public void The_current_machine_resolves_to_a_full_path()
    {
        // No host is passed, so this goes through the real system and its current directory.
        var paths = DataFolder.Resolve(["--data-dir", "some-relative-dir"]);
        Assert.True(Path.IsPathFullyQualified(paths.Folder));
        Assert.Equal(Path.GetFullPath("some-relative-dir"), paths.Folder);
        // Without arguments the folder depends on the machine, so only its being a full path can
        // be checked.
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(NoArgs).Folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_reported_by_try_create_not_by_an_exception()
    {
        using var temp = new TempFolder();
        // A regular file stands where a parent folder is needed. That makes creation fail on any
        // system, whatever rights the test runs with, which a permission setting would not ensure.
        var blocker = temp.File("file");
        File.WriteAllText(blocker, "x");
        Assert.False(DataFolder.TryCreate(Path.Combine(blocker, "Lanternvale")));
        Assert.True(DataFolder.TryCreate(temp.File("ok")));
        // Looks at the disk too, so that a true result without a folder does not pass.
        Assert.True(Directory.Exists(temp.File("ok")));
    }
}
