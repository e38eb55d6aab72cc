using System.Diagnostics;
using Lanternvale.Engine.Desktop.Host;

namespace Lanternvale.Tests.Window;

/// <summary>
/// The end of the game has a bound: a process whose closing hangs (here an exit handler that never
/// returns, as a driver's teardown can) still ends within it, with the exit code it decided on.
/// </summary>
public sealed class ExitBoundTests
{
    public const int DecidedCode = 7;

    [Fact]
    public void A_closing_that_hangs_still_ends_the_process_within_the_bound_with_its_code()
    {
        var clock = Stopwatch.StartNew();
        var result = DesktopProbe.Run("exit-bound", new Dictionary<string, string>(), TimeSpan.FromSeconds(60));
        Assert.Equal(DecidedCode, result.ExitCode);
        Assert.Contains("it ends here", result.Errors);
        Assert.Contains("closing", result.Output);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(45), $"took {clock.Elapsed}");
    }

    /// <summary>In the child: arm a one-second bound, then close through an exit handler that never returns.</summary>
    internal static int Probe()
    {
        ExitBound.Arm(TimeSpan.FromSeconds(1), DecidedCode);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Thread.Sleep(Timeout.Infinite);
        Console.WriteLine("closing");
        return 0;
    }
}
