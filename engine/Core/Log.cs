namespace Bounce.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line as a sink sees it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's log: info, warning and error lines to the console, a file and any captures.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static StreamWriter? _file;
    private static int _errors, _warnings;

    /// <summary>Write lines to standard error as well (off in tests).</summary>
    public static bool ToConsole { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static int ErrorCount { get { lock (Gate) return _errors; } }
    public static int WarningCount { get { lock (Gate) return _warnings; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, object? context = null) =>
        Write(LogLevel.Error, context == null ? $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}" : $"{e.GetType().Name} in {context}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            if (level == LogLevel.Error) _errors++;
            else if (level == LogLevel.Warning) _warnings++;
            if (_file != null) { _file.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {Tag(level)} {message}"); _file.Flush(); }
            sinks = Sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : Sinks.ToArray();
        }
        if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"{Tag(level)} {message}");
        var entry = new LogEntry(level, message);
        foreach (var s in sinks) s(entry);
    }

    /// <summary>A log file past this size is moved aside when it is opened again.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Appends every line to this file from now on (null closes it).</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose(); _file = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            MoveAsideIfLarge(path, MaxFileBytes);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read));
        }
    }

    /// <summary>
    /// Appending on every start would grow the file without end: past <paramref name="maxBytes"/> it
    /// becomes "NAME.1" (the one before it is dropped) and a new file starts.
    /// </summary>
    public static void MoveAsideIfLarge(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending to the large file is better than no log.
        }
    }

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Collects lines until disposed (for tests).</summary>
    public static LogCapture Capture() => new();

    private static string Tag(LogLevel l) => l switch { LogLevel.Info => "[info]", LogLevel.Warning => "[warn]", _ => "[error]" };
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogEntry> _sink;

    internal LogCapture() { _sink = e => { lock (_entries) _entries.Add(e); }; Log.AddSink(_sink); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(_sink);
}
