using System.Diagnostics;
using System.Text;

namespace Lanternvale.Tests.Window;

/// <summary>Runs the built game executable, under a virtual display when none is set.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, bool TimedOut);

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lanternvale.sln"))) return dir.FullName;
            throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's built assembly, of the same configuration as this test build.</summary>
    public static string GameDll
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;   // .../bin/<Config>/net10.0/
            var dll = Path.Combine(RepoRoot, "src", "Lanternvale", "bin", config, "net10.0", "Lanternvale.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("The game is not built", dll);
            return dll;
        }
    }

    /// <summary>A start for a program that opens a window: under xvfb-run when no display is set.</summary>
    public static ProcessStartInfo WindowedStart(string program, string? screen = null)
    {
        // a screen of a given size always gets its own virtual display
        bool needDisplay = screen != null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux();
        var psi = new ProcessStartInfo
        {
            FileName = needDisplay ? "xvfb-run" : program,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (needDisplay)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {screen ?? "1280x720"}x24");
            psi.ArgumentList.Add(program);
        }
        return psi;
    }

    /// <param name="screen">The virtual screen's size ("2000x1200") for a display of its own; null for the usual one.</param>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null, string? screen = null)
    {
        var psi = WindowedStart("dotnet", screen);
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.ToString(), true);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), false);
    }
}
