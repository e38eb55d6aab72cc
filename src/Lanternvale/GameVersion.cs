using System.Reflection;

namespace Lanternvale;

/// <summary>The game's version as built: the number set in the project, and the commit it was built from when known.</summary>
public static class GameVersion
{
    /// <summary>"0.9.0".</summary>
    public static string Number { get; }

    /// <summary>The first seven characters of the commit, or "" when the build did not know it.</summary>
    public static string Commit { get; }

    /// <summary>"Lanternvale 0.9.0 (3b87ad7)": what <c>--version</c> prints and the log's first line.</summary>
    public static string Line => "Lanternvale " + Short;

    /// <summary>"0.9.0 (3b87ad7)", or the number alone.</summary>
    public static string Short => Commit.Length > 0 ? $"{Number} ({Commit})" : Number;

    static GameVersion()
    {
        // the informational version is "number+commit" when the build saw the repository
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = info.IndexOf('+');
        Number = plus < 0 ? info : info[..plus];
        var commit = plus < 0 ? "" : info[(plus + 1)..];
        Commit = commit.Length > 7 ? commit[..7] : commit;
    }
}
