/*
 * Hands the command line to a new StartupPlan, whose result becomes the process exit code.
 */
namespace Lanternvale;

public static class Program
{
    public static int Main(string[] args) => new StartupPlan().Run(args);
}
