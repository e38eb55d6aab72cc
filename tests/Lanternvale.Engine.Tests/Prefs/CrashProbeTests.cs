using System.Diagnostics;
using System.Globalization;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Xunit.Abstractions;

namespace Lanternvale.Engine.Tests.Prefs;

/// <summary>
/// Kills a real process that is writing the store at random moments and checks that the store always opens
/// intact (no backup, no warning), holds one consistent write, and has lost no flush that was reported done.
/// LANTERNVALE_CRASH_KILLS sets the number of rounds for a run at scale (hundreds of kills).
/// </summary>
public sealed class CrashProbeTests : IDisposable
{
    const string ProbeName = "Lanternvale.PrefsCrashProbe";
    const int DefaultKills = 36;
    const int MidWriteKills = 5;

    static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("LANTERNVALE_CRASH_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
        && n > DefaultKills ? n : DefaultKills;
    const int PayloadChars = 200_000;

    readonly TempFolder _folder = new();
    readonly ITestOutputHelper _output;

    public CrashProbeTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_store_survives_being_killed_at_random_moments()
    {
        var probe = FindProbe();
        var path = _folder.File("preferences.json");
        var random = new Random(20240611);
        int lastReported = 0, roundsWithFlushes = 0, killedDuringRun = 0, killedMidWrite = 0;
        var clock = Stopwatch.StartNew();

        // At least Kills rounds; more (within a time budget) until enough kills have landed mid-write, so that
        // a fast disk with a short write window still gets the interesting case tested.
        int kills = Kills, round = 0;
        for (; round < kills || (killedMidWrite < MidWriteKills && clock.Elapsed.TotalSeconds < 20); round++)
        {
            int reportedThisRound = 0;
            var stderr = new System.Text.StringBuilder();
            using var process = Start(probe, path);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    Interlocked.Exchange(ref reportedThisRound, n);
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            // Most rounds wait for the first reported flush and then kill within a few more writes; every
            // fifth round kills blindly, possibly before the store was even opened.
            if (round % 5 == 4)
            {
                Thread.Sleep(random.Next(0, 120));
            }
            else
            {
                var wait = Stopwatch.StartNew();
                while (Volatile.Read(ref reportedThisRound) == 0 && !process.HasExited && wait.ElapsedMilliseconds < 10_000)
                    Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 25));
                SpinFor(random.Next(0, 2000)); // sub-millisecond jitter
            }
            bool endedByItself = process.HasExited;
            if (!endedByItself)
            {
                process.Kill(entireProcessTree: true);
                killedDuringRun++;
            }
            process.WaitForExit(); // also drains the redirected output
            lock (stderr) Assert.False(endedByItself, $"round {round}: the probe ended by itself; stderr: {stderr}");
            lock (stderr) Assert.True(stderr.Length == 0, $"round {round}: the probe wrote to stderr: {stderr}");

            if (reportedThisRound > 0)
            {
                Assert.True(reportedThisRound > lastReported, $"round {round}: the counter went back to {reportedThisRound}");
                lastReported = reportedThisRound;
                roundsWithFlushes++;
            }

            // A temporary file left behind shows that the kill landed in the middle of a write.
            if (_folder.Names().Any(n => n.EndsWith(PreferenceStore.TemporarySuffix, StringComparison.Ordinal)))
                killedMidWrite++;

            // The store must open intact, from one write, with no flush lost.
            var log = new Log { WriteToConsole = false };
            var store = PreferenceStore.Open(path, log);
            Assert.Empty(log.Lines);
            Assert.DoesNotContain(_folder.Names(), n => n.Contains(PreferenceStore.BackupInfix));
            int counter = store.GetInt("Counter");
            Assert.True(counter >= lastReported, $"round {round}: stored counter {counter} < last reported {lastReported}");
            if (counter > 0)
            {
                Assert.Equal(Payload(counter, PayloadChars), store.GetString("Payload"));
                Assert.Equal(counter / 7f, store.GetFloat("CounterFloat"));
            }
            Assert.DoesNotContain(_folder.Names(), n => n.EndsWith(PreferenceStore.TemporarySuffix, StringComparison.Ordinal));
        }

        _output.WriteLine($"{round} rounds, {killedDuringRun} kills ({killedMidWrite} mid-write), 0 flushes lost, 0 stores kept aside, {roundsWithFlushes} rounds with flushes, "
            + $"last counter {lastReported}, {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(killedDuringRun >= kills * 5 / 6, $"only {killedDuringRun} kills landed while the probe ran");
        Assert.True(roundsWithFlushes >= kills / 2, $"only {roundsWithFlushes} rounds flushed at all");
        Assert.True(killedMidWrite >= 1, "no kill landed in the middle of a write");
    }

    static Process Start(string probeDll, string storePath)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", probeDll, storePath, "--payload-chars",
                     PayloadChars.ToString(CultureInfo.InvariantCulture), "--seconds", "20" })
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the probe");
    }

    static void SpinFor(int iterations)
    {
        for (int i = 0; i < iterations; i++) Thread.SpinWait(20);
    }

    /// <summary>Same as the probe's payload: the counter, filler, the counter again.</summary>
    static string Payload(int counter, int length)
    {
        var mark = counter.ToString(CultureInfo.InvariantCulture);
        var middle = Math.Max(0, length - 2 * mark.Length - 2);
        return mark + "|" + new string((char)('a' + counter % 26), middle) + "|" + mark;
    }

    static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The probe builds to tests/Lanternvale.PrefsCrashProbe/bin/&lt;Configuration&gt;/&lt;tfm&gt;/. The test runs from
    /// tests/Lanternvale.Engine.Tests/bin/&lt;Configuration&gt;/&lt;tfm&gt;/: take the same configuration and framework,
    /// looking beside the test's own output first.
    /// </summary>
    static string FindProbe()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var beside = Path.Combine(baseDir.FullName, ProbeName + ".dll");
        if (File.Exists(beside)) return beside;

        var tfm = baseDir.Name;
        var configuration = baseDir.Parent?.Name ?? "Debug";
        var candidates = new List<string>();
        for (var dir = baseDir; dir is not null; dir = dir.Parent)
        {
            foreach (var probeProject in new[] { Path.Combine(dir.FullName, ProbeName), Path.Combine(dir.FullName, "tests", ProbeName) })
            {
                var exact = Path.Combine(probeProject, "bin", configuration, tfm, ProbeName + ".dll");
                if (File.Exists(exact)) return exact;
                var bin = Path.Combine(probeProject, "bin");
                if (Directory.Exists(bin))
                    candidates.AddRange(Directory.EnumerateFiles(bin, ProbeName + ".dll", SearchOption.AllDirectories));
            }
        }
        var newest = candidates.OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        return newest ?? throw new FileNotFoundException(
            $"{ProbeName}.dll not found beside {baseDir.FullName} or under tests/{ProbeName}/bin; build the solution first.");
    }
}
