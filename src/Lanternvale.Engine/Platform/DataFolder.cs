using System.Runtime.InteropServices;

namespace Lanternvale.Engine.Platform;

/// <summary>The operating systems whose user data folder <see cref="DataFolder"/> knows.</summary>
public enum HostOS { Linux, Windows, MacOS }

/// <summary>Where a data folder was taken from.</summary>
public enum DataFolderSource { CommandLine, EnvironmentVariable, UserDataFolder }

/// <summary>The resolved data folder and the full paths of the files kept in it.</summary>
public sealed record DataPaths(string Folder, string StorePath, string LogPath, DataFolderSource Source);

/// <summary>
/// What <see cref="DataFolder"/> asks of the machine, replaceable in tests: the operating system, environment
/// variables, the special folders and the conversion of a relative path to a full one.
/// </summary>
public sealed class DataFolderHost
{
    public required HostOS OS { get; init; }
    public required Func<string, string?> GetEnvironmentVariable { get; init; }
    public required Func<Environment.SpecialFolder, string> GetFolderPath { get; init; }
    public required Func<string, string> GetFullPath { get; init; }

    /// <summary>The machine this process runs on.</summary>
    public static DataFolderHost Current { get; } = new()
    {
        OS = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostOS.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostOS.MacOS
            : HostOS.Linux,
        GetEnvironmentVariable = Environment.GetEnvironmentVariable,
        GetFolderPath = folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
        GetFullPath = Path.GetFullPath,
    };

    internal char Separator => OS == HostOS.Windows ? '\\' : '/';
}

/// <summary>
/// Resolves the folder that holds the preference store and the log file: the <c>--data-dir DIR</c>
/// command-line value first, then the environment variable <c>LANTERNVALE_DATA_DIR</c>, then the user
/// data folder of the operating system plus "Lanternvale" (XDG data home on Linux, %APPDATA% on Windows,
/// ~/Library/Application Support on macOS). Resolving never creates or checks the folder: a folder that
/// cannot be created or written shows up as one warning from the store (and the log) later.
/// </summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "Lanternvale";
    public const string StoreFileName = "preferences.json";
    public const string LogFileName = "lanternvale.log";
    public const string CommandLineFlag = "--data-dir";
    public const string EnvironmentVariable = "LANTERNVALE_DATA_DIR";

    /// <summary>Resolves the data folder and its file paths for this machine.</summary>
    public static DataPaths Resolve(IReadOnlyList<string> args) => Resolve(args, DataFolderHost.Current);

    public static DataPaths Resolve(IReadOnlyList<string> args, DataFolderHost host)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(host);
        string folder;
        DataFolderSource source;
        if (CommandLineValue(args) is { } fromArgs)
        {
            folder = host.GetFullPath(fromArgs);
            source = DataFolderSource.CommandLine;
        }
        else if (NonEmpty(host.GetEnvironmentVariable(EnvironmentVariable)) is { } fromEnv)
        {
            folder = host.GetFullPath(fromEnv);
            source = DataFolderSource.EnvironmentVariable;
        }
        else
        {
            folder = Join(host, UserDataBase(host), ApplicationFolderName);
            source = DataFolderSource.UserDataFolder;
        }
        return new DataPaths(folder, Join(host, folder, StoreFileName), Join(host, folder, LogFileName), source);
    }

    /// <summary>Full path of the preference store in <paramref name="folder"/>.</summary>
    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);

    /// <summary>Full path of the log file in <paramref name="folder"/>.</summary>
    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    /// <summary>
    /// The value given with <c>--data-dir DIR</c> or <c>--data-dir=DIR</c> (the last one wins), or null.
    /// A flag with no value or an empty value is ignored.
    /// </summary>
    public static string? CommandLineValue(IReadOnlyList<string> args)
    {
        string? value = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == CommandLineFlag)
            {
                if (i + 1 < args.Count)
                {
                    value = NonEmpty(args[i + 1]) ?? value;
                    i++;
                }
            }
            else if (arg.StartsWith(CommandLineFlag + "=", StringComparison.Ordinal))
            {
                value = NonEmpty(arg[(CommandLineFlag.Length + 1)..]) ?? value;
            }
        }
        return value;
    }

    /// <summary>Creates the folder if it is missing; false (never an exception) when that fails.</summary>
    public static bool TryCreate(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The operating system's per-user data folder, without the application's own folder.</summary>
    static string UserDataBase(DataFolderHost host)
    {
        switch (host.OS)
        {
            case HostOS.Windows:
                return NonEmpty(host.GetEnvironmentVariable("APPDATA"))
                    ?? NonEmpty(host.GetFolderPath(Environment.SpecialFolder.ApplicationData))
                    ?? Join(host, Home(host), "AppData", "Roaming");
            case HostOS.MacOS:
                return Join(host, Home(host), "Library", "Application Support");
            default:
                // The XDG base directory rules: a relative $XDG_DATA_HOME is invalid and is ignored.
                var xdg = NonEmpty(host.GetEnvironmentVariable("XDG_DATA_HOME"));
                if (xdg is not null && xdg.StartsWith('/')) return xdg;
                return Join(host, Home(host), ".local", "share");
        }
    }

    static string Home(DataFolderHost host) =>
        NonEmpty(host.GetEnvironmentVariable(host.OS == HostOS.Windows ? "USERPROFILE" : "HOME"))
        ?? NonEmpty(host.GetFolderPath(Environment.SpecialFolder.UserProfile))
        ?? host.GetFullPath("."); // no home at all: the current folder is the best there is

    static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    static string Join(DataFolderHost host, string first, params string[] rest)
    {
        var result = first;
        foreach (var part in rest)
            result = result.Length > 0 && (result[^1] == host.Separator || result[^1] == '/')
                ? result + part
                : result + host.Separator + part;
        return result;
    }
}
