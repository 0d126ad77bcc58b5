namespace Bounce.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line as a sink sees it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: info, warning and error lines to the process's console, and to the file,
/// listeners and counts of the thread's <see cref="LogBook"/>, so tests side by side see only
/// their own lines. A runtime keeps the book of the thread that made it; a worker that logs for it
/// is handed that book and writes under <see cref="Into"/>.
/// </summary>
public static class Log
{
    [ThreadStatic] private static LogBook? _bound, _thread;

    private static LogBook Book => _bound ?? (_thread ??= new LogBook());

    /// <summary>Where this thread's lines go: for handing to a worker that logs on its behalf.</summary>
    public static LogBook CurrentBook => Book;

    /// <summary>Writes this thread's lines into <paramref name="book"/> until disposed (a worker a runtime started).</summary>
    public static BoundBook Into(LogBook book)
    {
        var scope = new BoundBook(_bound);
        _bound = book;
        return scope;
    }

    /// <summary>As <see cref="Into"/>; null changes nothing.</summary>
    public static BoundBook IntoIfAny(LogBook? book) => book == null ? new BoundBook(_bound) : Into(book);

    public readonly struct BoundBook : IDisposable
    {
        private readonly LogBook? _previous;
        internal BoundBook(LogBook? previous) { _previous = previous; }
        public void Dispose() => _bound = _previous;
    }

    /// <summary>Write lines to standard error as well (off in tests).</summary>
    public static bool ToConsole { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    /// <summary>Errors logged on this thread (or into the book it writes to).</summary>
    public static int ErrorCount => Book.ErrorCount;
    public static int WarningCount => Book.WarningCount;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, object? context = null) =>
        Write(LogLevel.Error, context == null ? $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}" : $"{e.GetType().Name} in {context}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"{Tag(level)} {message}");
        Book.Write(new LogEntry(level, message));
    }

    /// <summary>Lines this thread's log file could not take since it was opened (a full disk).</summary>
    public static long DroppedLines => Book.DroppedLines;

    /// <summary>Waits until every line this thread's book was given is in its file (see <see cref="LogBook.Flush"/>).</summary>
    public static bool Flush(TimeSpan timeout) => Book.Flush(timeout);

    /// <summary>Test seam: opens this thread's log file to append (a test hands out a failing stream).</summary>
    internal static Func<string, Stream> openFile
    {
        get => Book.openFile;
        set => Book.openFile = value;
    }

    /// <summary>A log file past this size is moved aside when it is opened again.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Appends every line of this thread's book to this file from now on (null closes it).</summary>
    public static void SetFile(string? path) => Book.SetFile(path);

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

    /// <summary>Collects this thread's lines until disposed (for tests).</summary>
    public static LogCapture Capture() => new(Book);

    internal static string Tag(LogLevel l) => l switch { LogLevel.Info => "[info]", LogLevel.Warning => "[warn]", _ => "[error]" };
}

/// <summary>The log file, listeners and counts of one thread (and of the workers it hands them to).</summary>
public sealed class LogBook : IDisposable
{
    // How long closing the file waits for lines still on their way to the disk.
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(30);

    private readonly object _gate = new();
    private readonly List<Action<LogEntry>> _sinks = new();
    private int _errors, _warnings;
    private LogFile? _file;

    internal Func<string, Stream> openFile = static path => Storage.DataLinks.OpenAppend(path);
    /// <summary>Test seam: hands the file's writer to the pool.</summary>
    internal Action<IThreadPoolWorkItem> scheduleWriter = LogFile.ToPool;

    public int ErrorCount { get { lock (_gate) return _errors; } }
    public int WarningCount { get { lock (_gate) return _warnings; } }
    public long DroppedLines { get { lock (_gate) return _file?.DroppedLines ?? 0; } }

    public void AddSink(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogEntry> sink) { lock (_gate) _sinks.Remove(sink); }

    internal void Write(LogEntry entry)
    {
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            if (entry.Level == LogLevel.Error) _errors++;
            else if (entry.Level == LogLevel.Warning) _warnings++;
            // Queued in the order logged; the file's worker builds the text and writes it.
            _file?.Append(entry.Level, entry.Message);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : _sinks.ToArray();
        }
        foreach (var s in sinks) s(entry);
    }

    /// <summary>
    /// Waits until every line logged so far is in the file, writing on this thread when no one else
    /// is: for a process about to end (a crash) and for a reader of the file. False when the time ran out.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        LogFile? file;
        lock (_gate) file = _file;
        return file?.Flush(timeout) ?? true;
    }

    /// <summary>Writes what is waiting and closes the book's file.</summary>
    public void Dispose() => SetFile(null);

    internal void SetFile(string? path)
    {
        lock (_gate)
        {
            if (_file != null && !_file.Close(CloseWait) && Log.ToConsole)
                Console.Error.WriteLine($"{Log.Tag(LogLevel.Error)} the log file is still being written after {CloseWait.TotalSeconds:0} s; it is closed when that ends.");
            _file = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A link in place of the log is removed here, so its warning lands in the new file.
            bool wasLink = Storage.DataLinks.IsLink(path);
            if (wasLink) File.Delete(path);
            Log.MoveAsideIfLarge(path, Log.MaxFileBytes);
            _file = new LogFile(path, openFile(path), openFile, scheduleWriter);
            if (wasLink) Log.Write(LogLevel.Warning, $"{path} was a link; it is replaced by a plain file instead of being written through.");
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogEntry> _sink;
    private readonly LogBook _book;

    internal LogCapture(LogBook book) { _book = book; _sink = e => { lock (_entries) _entries.Add(e); }; book.AddSink(_sink); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => _book.RemoveSink(_sink);
}
