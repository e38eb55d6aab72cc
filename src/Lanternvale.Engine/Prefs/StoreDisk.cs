using System.Runtime.InteropServices;
using System.Text;

namespace Lanternvale.Engine.Prefs;

/// <summary>
/// The file operations the store makes, each one a step whose effect a power cut may or may not have
/// kept: a write reaches the disk only once the file is synced, a rename or a removal only once its
/// folder is. The store is written against this so that every state a cut can leave can be replayed.
/// </summary>
internal interface IStoreDisk
{
    /// <summary>True when there is a folder at the path.</summary>
    bool IsFolder(string path);

    /// <summary>True when there is anything at the path.</summary>
    bool Exists(string path);

    /// <summary>As <see cref="StoreFile.ReadAll"/>: null and no bytes when there is no file.</summary>
    string? ReadAll(string path, int maxBytes, out byte[]? bytes);

    /// <summary>The files in the folder whose names match the pattern; none when the folder does not exist.</summary>
    IEnumerable<string> Files(string folder, string pattern);

    void CreateFolder(string folder);

    /// <summary>Creates or empties the file, writes the bytes and syncs them to the disk.</summary>
    void WriteSynced(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames over whatever is at <paramref name="to"/>.</summary>
    void Replace(string from, string to);

    /// <summary>Renames without replacing; a folder moves as well as a file.</summary>
    void MoveAside(string from, string to);

    /// <summary>Syncs the folder's own entries: the renames and removals made in it reach the disk.</summary>
    void SyncFolder(string folder);

    void Delete(string path);
}

/// <summary>The real file system.</summary>
internal sealed class SystemDisk : IStoreDisk
{
    public static readonly SystemDisk Instance = new();

    public bool IsFolder(string path) => Directory.Exists(path);

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public string? ReadAll(string path, int maxBytes, out byte[]? bytes) => StoreFile.ReadAll(path, maxBytes, out bytes);

    public IEnumerable<string> Files(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : [];

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void MoveAside(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public void SyncFolder(string folder)
    {
        // Windows keeps a rename once it returns; elsewhere the folder itself must be synced.
        if (OperatingSystem.IsWindows()) return;
        int flags = OperatingSystem.IsMacOS() ? MacReadOnly | MacDirectory : LinuxReadOnly | LinuxDirectory | LinuxCloseOnExec;
        int fd = open(Encoding.UTF8.GetBytes(folder + "\0"), flags);
        if (fd < 0) throw new IOException($"the folder cannot be opened to sync it ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        try
        {
            if (fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // some file systems cannot sync a folder at all; nothing more can be done there
                if (errno != EINVAL) throw new IOException($"the folder cannot be synced ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
        }
        finally
        {
            close(fd);
        }
    }

    public void Delete(string path) => File.Delete(path);

    const int LinuxReadOnly = 0, LinuxDirectory = 0x10000, LinuxCloseOnExec = 0x80000;
    const int MacReadOnly = 0, MacDirectory = 0x100000;
    const int EINVAL = 22;

    [DllImport("libc", SetLastError = true)]
    static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
