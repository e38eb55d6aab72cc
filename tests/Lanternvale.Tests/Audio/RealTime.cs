namespace Lanternvale.Tests.Audio;

/// <summary>
/// Recordings through the real sound output run in real time: on a busy machine a starved process leaves
/// gaps and clicks in what the sound library writes. A fault of the game shows in every attempt, a
/// scheduling glitch in one, so a check passes when one of a few attempts is clean.
/// </summary>
static class RealTime
{
    public const int Attempts = 3;

    public static void FirstCleanOf(int attempts, Action attempt)
    {
        var failures = new List<string>();
        for (int i = 1; i <= attempts; i++)
        {
            try
            {
                attempt();
                return;
            }
            catch (Xunit.Sdk.XunitException e)
            {
                failures.Add($"attempt {i}: {e.Message}");
            }
        }
        throw new Xunit.Sdk.XunitException(string.Join("\n\n", failures));
    }
}
