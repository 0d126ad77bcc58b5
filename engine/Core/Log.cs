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
    private static long _dropped;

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
            if (_path != null) WriteToFile(level, message);
            sinks = Sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : Sinks.ToArray();
        }
        if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"{Tag(level)} {message}");
        var entry = new LogEntry(level, message);
        foreach (var s in sinks) s(entry);
    }

    /// <summary>Lines the log file could not take since it was opened (a full disk).</summary>
    public static long DroppedLines { get { lock (Gate) return _dropped; } }

    // One log spans many starts: every line carries the whole date. A line the disk cannot take is
    // dropped, never thrown at the caller (a full disk must not end the game); once the disk takes
    // lines again the log says how many were lost.
    private static void WriteToFile(LogLevel level, string message)
    {
        try
        {
            _file ??= TryOpen(_path!) ?? throw new IOException("the log file cannot be opened");
            if (_dropped > 0)
            {
                _file!.WriteLine($"{Stamp()} {Tag(LogLevel.Warning)} {_dropped} log line(s) were dropped: the disk was full or failing.");
                _file.Flush();
                _dropped = 0;
            }
            _file!.WriteLine($"{Stamp()} {Tag(level)} {message}");
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _dropped++;
            DiscardBuffered();
        }
    }

    // A failed flush leaves the line in the writer's buffer, where it would come out after the
    // count that says it was lost: the writer is dropped unflushed, and the next line opens the file again.
    private static void DiscardBuffered()
    {
        var old = _file;
        _file = null;
        try { old?.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private static string? _path;

    /// <summary>Test seam: opens the log file to append (a test hands out a failing stream).</summary>
    internal static Func<string, Stream> openFile = static path => Storage.DataLinks.OpenAppend(path);

    private static StreamWriter? TryOpen(string path)
    {
        try { return new StreamWriter(openFile(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A log file past this size is moved aside when it is opened again.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Appends every line to this file from now on (null closes it).</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _file = null;
            _path = null;
            _dropped = 0;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A link in place of the log is removed here, so its warning lands in the new file.
            bool wasLink = Storage.DataLinks.IsLink(path);
            if (wasLink) File.Delete(path);
            MoveAsideIfLarge(path, MaxFileBytes);
            _file = new StreamWriter(openFile(path));
            _path = path;
            if (wasLink) Write(LogLevel.Warning, $"{path} was a link; it is replaced by a plain file instead of being written through.");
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
