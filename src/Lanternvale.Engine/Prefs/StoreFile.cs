using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Lanternvale.Engine.Prefs;

/// <summary>
/// Reads the store file only when it is a regular file of a sane size. Something else in its place (a FIFO,
/// a link to a device, a socket) must neither hang the start nor fill the memory.
/// </summary>
internal static class StoreFile
{
    /// <summary>
    /// Reads the whole file into <paramref name="bytes"/> and returns null; returns the reason when the file
    /// cannot be used; returns null with no bytes when there is no file. Throws IOException for read errors.
    /// </summary>
    public static string? ReadAll(string path, int maxBytes, out byte[]? bytes)
    {
        bytes = null;
        using var stream = OpenWithoutWaiting(path);
        if (stream is null) return null;
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!stream.CanSeek) return "is not a regular file";
        var buffer = new byte[(int)Math.Min(Math.Max(stream.Length, 0) + 1, maxBytes + 1L)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) return $"is larger than {maxBytes / (1 << 20)} MB, far more than a store holds";
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        bytes = buffer;
        return null;
    }

    /// <summary>
    /// Opens for reading without blocking on a FIFO that has no writer; null when there is no file.
    /// </summary>
    static FileStream? OpenWithoutWaiting(string path)
    {
        int flags;
        if (OperatingSystem.IsLinux()) flags = LinuxNonBlock | LinuxCloseOnExec;
        else if (OperatingSystem.IsMacOS()) flags = MacNonBlock | MacCloseOnExec;
        else
        {
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        }

        var name = Encoding.UTF8.GetBytes(path + "\0");
        int fd = open(name, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return null;
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    const int ENOENT = 2;
    const int ENOTDIR = 20;
    const int LinuxNonBlock = 0x800;
    const int LinuxCloseOnExec = 0x80000;
    const int MacNonBlock = 0x4;
    const int MacCloseOnExec = 0x1000000;

    [DllImport("libc", SetLastError = true)]
    static extern int open(byte[] path, int flags);
}
