namespace Lanternvale.Engine.Diagnostics;

public enum LogLevel { Information, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// The game's log: one line per message, to the console, an optional file and a bounded
/// in-memory history that tests and the host read back.
/// </summary>
public sealed class Log : IDisposable
{
    const int HistoryLimit = 2000;
    readonly List<LogLine> _history = new();
    readonly object _gate = new();
    TextWriter? _file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Error lines written since the start, including those the history has dropped.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The last error line written, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Raised after an error line is written, on the thread that wrote it.</summary>
    public event Action<string>? ErrorWritten;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _history.ToArray(); }
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var line in _history)
                if (line.Message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_gate)
            foreach (var line in _history)
                if (line.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Appends every later line to the file; a file that cannot be opened only costs a warning.</summary>
    /// <summary>
    /// Writes the log to a file from now on. The last run's file, if any, is kept beside it as
    /// <see cref="PreviousPath"/> (replacing the one before), so a crash's log survives the next start.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            KeepPrevious(path);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    /// <summary>Where the previous run's log is kept: "lanternvale.log" becomes "lanternvale.previous.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    void KeepPrevious(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"The previous log {path} cannot be kept aside ({e.Message}); it is written over.");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        lock (_gate)
        {
            if (_history.Count == HistoryLimit) _history.RemoveRange(0, HistoryLimit / 2);
            _history.Add(line);
            if (level == LogLevel.Error)
            {
                ErrorCount++;
                LastError = message;
            }
            var text = Format(line);
            if (WriteToConsole)
            {
                if (level == LogLevel.Information) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(text);
            }
            try { _file?.WriteLine(text); }
            catch (IOException) { _file = null; }
        }
        if (level == LogLevel.Error) ErrorWritten?.Invoke(message);
    }

    /// <summary>A line as the log file writes it.</summary>
    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "[warning] " + line.Message,
        LogLevel.Error => "[error] " + line.Message,
        _ => "[info] " + line.Message,
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
