using System.Globalization;

namespace Lanternvale.Engine.Desktop.Host;

/// <summary>What the command line asks of the host.</summary>
public sealed class HostOptions
{
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    /// <summary>Quit after this many frames (automation).</summary>
    public int? Frames { get; set; }
    /// <summary>Save the last frame as PNG here.</summary>
    public string? Screenshot { get; set; }
    public bool? Fullscreen { get; set; }
    /// <summary>
    /// Whether the window's focus reaches the game (a lost focus pauses play). Scripted journeys in the
    /// window turn it off: a virtual display hands focus around between test windows as it likes.
    /// </summary>
    public bool FollowFocus { get; set; } = true;
    public bool ShowHelp { get; set; }
    /// <summary>Print the version and stop.</summary>
    public bool ShowVersion { get; set; }
    /// <summary>Print the wall-clock time the first frame reached the screen (start-up measurements).</summary>
    public bool ReportFirstFrame { get; set; }
    /// <summary>A replay or bug bundle to play back (in the window; headless with <see cref="Frames"/>).</summary>
    public string? Replay { get; set; }

    public const string Usage =
        "Usage: Lanternvale [--scene NAME] [--data-dir DIR] [--frames N] [--screenshot FILE] [--windowed | --fullscreen] [--replay FILE] [--report-first-frame] [--version]";

    /// <summary>The line <see cref="ReportFirstFrame"/> prints: the Unix time in microseconds follows it.</summary>
    public const string FirstFrameLine = "first frame shown at ";

    /// <summary>Printed with <see cref="ReportFirstFrame"/> once a frame shows more than an opaque screen cover (it has begun to lift).</summary>
    public const string SceneShownLine = "scene shown at ";

    /// <summary>Printed with <see cref="ReportFirstFrame"/> once a frame has been shown with an interface control selected to take the keys.</summary>
    public const string InputAnsweredLine = "input answered at ";

    /// <summary>Parses the flags; an unknown flag or a bad value is an error with a message.</summary>
    public static bool TryParse(string[] args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--scene":
                    options.Scene = Value();
                    if (string.IsNullOrWhiteSpace(options.Scene)) { error = "--scene needs a scene name."; return false; }
                    break;
                case "--data-dir":
                    options.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(options.DataDir)) { error = "--data-dir needs a folder."; return false; }
                    break;
                case "--frames":
                    var n = Value();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    { error = $"--frames needs a positive whole number, not '{n}'."; return false; }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(options.Screenshot)) { error = "--screenshot needs a file name."; return false; }
                    break;
                case "--replay":
                    options.Replay = Value();
                    if (string.IsNullOrWhiteSpace(options.Replay)) { error = "--replay needs a replay or bug bundle file."; return false; }
                    break;
                case "--windowed": options.Fullscreen = false; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--report-first-frame": options.ReportFirstFrame = true; break;
                case "--help" or "-h": options.ShowHelp = true; break;
                case "--version": options.ShowVersion = true; break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }
        return true;
    }
}
