using System.Runtime.InteropServices;

namespace Lanternvale.Engine.Desktop.Host;

/// <summary>
/// A bound on how long the end of the game may take. Once the game has decided to stop (its saves and
/// its log written), closing the window, the sound device and the libraries under them can still hang
/// in a driver; past the bound the process ends with the exit code it decided on, not a frozen window.
/// </summary>
public static class ExitBound
{
    /// <summary>Long enough for a loaded machine to close a window and a sound device.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(10);

    static int Armed;

    /// <summary>
    /// From now on the process ends within <paramref name="within"/> with <paramref name="exitCode"/>,
    /// whatever is still closing. Arming again does nothing: the first bound holds.
    /// </summary>
    public static void Arm(TimeSpan within, int exitCode)
    {
        if (Interlocked.Exchange(ref Armed, 1) != 0) return;
        var watch = new Thread(() =>
        {
            Thread.Sleep(within);
            try
            {
                Console.Error.WriteLine($"Closing the game took more than {within.TotalSeconds:0} s; it ends here.");
                Console.Error.Flush();
                Console.Out.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            EndNow(exitCode);
        })
        { IsBackground = true, Name = "Exit bound" };
        watch.Start();
    }

    /// <summary>Ends the process at once: no finalizer, no exit handler, no library's own teardown.</summary>
    public static void EndNow(int exitCode)
    {
        if (OperatingSystem.IsWindows()) TerminateProcess(GetCurrentProcess(), (uint)exitCode);
        else _exit(exitCode);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int status);

    [DllImport("kernel32.dll")]
    static extern nint GetCurrentProcess();

    [DllImport("kernel32.dll")]
    static extern bool TerminateProcess(nint process, uint exitCode);
}
