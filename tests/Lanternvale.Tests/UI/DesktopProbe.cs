using System.Diagnostics;
using System.Text;

namespace Lanternvale.Tests;

/// <summary>
/// Runs a piece of desktop code in a child process of its own, for what must be set up before
/// the process starts (the sound library reads its driver settings from the environment once)
/// or wants its own main thread (a game window). The child is this test assembly started with
/// the runtime's startup hook pointing at itself: <see cref="StartupHook"/> runs the probe named
/// in the environment and exits before the assembly's own entry point.
/// </summary>
static class DesktopProbe
{
    public const string ModeVariable = "LANTERNVALE_TEST_PROBE";
    public const string OutVariable = "LANTERNVALE_PROBE_OUT";

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
    }

    /// <param name="screen">A virtual display of the probe's own of this size ("1280x720"); null: the display the tests have, if any.</param>
    public static Result Run(string mode, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, string? screen = null)
    {
        var assembly = typeof(DesktopProbe).Assembly.Location;
        var psi = Window.GameProcess.WindowedStart(DotnetHost(), screen);
        psi.WorkingDirectory = Path.GetDirectoryName(assembly)!;
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(assembly);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        psi.Environment[ModeVariable] = mode;
        foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var process = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"Probe '{mode}' did not finish within {timeout.TotalSeconds} s.\n{output}\n{errors}");
        }
        process.WaitForExit();   // drains the redirected streams
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }

    static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    internal static int Dispatch(string mode) => mode switch
    {
        "audio-tone" => Audio.AudioToneProbe.Run(),
        "audio-none" => Audio.AudioToneProbe.RunWithoutDevice(),
        "audio-forest" => Audio.ForestRecordingProbe.Run(),
        "audio-steady" => Audio.AudioSteadyProbe.Run(),
        "ui-screenshot" => UI.UiScreenshotProbe.Run(),
        "ui-live" => UI.UiScreenshotProbe.RunLive(),
        "forest-journey" => Journeys.ForestWindowProbe.Run(),
        "window-steady" => Journeys.WindowSteadyProbe.Run(),
        "window-cover" => Window.CoverProbe.Run(),
        "menu-journey" => Journeys.MenuWindowProbe.Run(),
        "world-journey" => Journeys.WorldWindowProbe.Run(),
        "day-journey" => Journeys.WorldWindowProbe.RunDay(),
        "hotbar-journey" => Journeys.HotbarWindowProbe.Run(),
        "trade-journey" => Journeys.TradeWindowProbe.Run(),
        "font-raster" => Content.FontRasterProbe.Run(),
        "exit-bound" => Window.ExitBoundTests.Probe(),
        "pad-journey" => Journeys.PadWindowJourney.Probe(),
        "replay-window" => Replays.ReplayWindowProbe.Run(),
        "practice-ghost" => Journeys.PracticeGhostJourney.Probe(),
        "new-save-journey" => Journeys.NewSaveWindowTests.Probe(),
        "pictures-journey" => Journeys.PicturesJourney.Probe(),
        "pointer-journey" => Journeys.PointerJourneyTests.Probe(),
        _ => 90,
    };
}
