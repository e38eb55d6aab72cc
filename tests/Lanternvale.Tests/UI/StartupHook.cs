using Lanternvale.Tests;

// No namespace: the runtime looks the startup hook up by this exact name.

/// <summary>The runtime calls this before the entry point when DOTNET_STARTUP_HOOKS names this assembly.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var mode = Environment.GetEnvironmentVariable(DesktopProbe.ModeVariable);
        if (string.IsNullOrEmpty(mode)) return;
        int code;
        try
        {
            code = DesktopProbe.Dispatch(mode);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            code = 91;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(code);
    }
}
