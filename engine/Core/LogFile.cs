using System.Buffers;
using System.Globalization;
using System.Text;

namespace Bounce.Engine;

/// <summary>
/// One open log file, appended to off the thread that logs: a line is queued with its level, the
/// time it was logged and its message, and a pool thread turns what waits into text and writes it
/// in the order it was logged, so the frame never waits for the disk nor builds the line's text.
/// <see cref="Flush"/> writes what waits on the calling thread when nobody else is writing (a crash
/// cannot count on the pool); closing the file and the end of the process wait for it.
/// </summary>
internal sealed class LogFile : IThreadPoolWorkItem
{
    private readonly record struct Line(LogLevel Level, DateTime At, string Message);

    /// <summary>Past this many lines waiting (a disk that hangs) new lines are dropped and counted, not held.</summary>
    internal const int MaxWaiting = 1 << 16;
    // Text goes to the disk in pieces of about this size; a piece the disk refuses counts all its lines as dropped.
    private const int ChunkBytes = 64 << 10;
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly object _gate = new();
    private Queue<Line> _waiting = new(64), _batch = new(64);
    private readonly string _path;
    private readonly Func<string, Stream> _open;
    private readonly Action<IThreadPoolWorkItem> _schedule;
    private readonly EventHandler _onExit;
    // Under _gate: a pool item is queued; a thread holds the right to write; no more lines are taken.
    private bool _scheduled, _writing, _closed;
    // Under _gate: lines queued and lines written or dropped since the file was opened, for Flush.
    private long _logged, _done;
    // Under _gate: lines lost since the last piece that reached the disk.
    private long _dropped;

    // Only the thread that holds the right to write touches these.
    private Stream? _stream;
    private readonly ArrayBufferWriter<byte> _bytes = new(ChunkBytes + 4096);
    private int _chunkLines;
    private long _chunkTellsDropped;

    /// <summary>Hands the writer to the pool (a test hands it nowhere, as a pool that never runs it).</summary>
    internal static readonly Action<IThreadPoolWorkItem> ToPool = static item => ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false);

    public LogFile(string path, Stream stream, Func<string, Stream> open, Action<IThreadPoolWorkItem> schedule)
    {
        _path = path;
        _stream = stream;
        _open = open;
        _schedule = schedule;
        // A tool that ends without closing its log still gets its lines.
        _onExit = (_, _) => Flush(TimeSpan.FromSeconds(5));
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public long DroppedLines { get { lock (_gate) return _dropped; } }

    /// <summary>Queues one line, stamped now; the caller never waits for the disk.</summary>
    public void Append(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_closed) return;
            if (_waiting.Count >= MaxWaiting)
            {
                _dropped++;
                return;
            }
            _waiting.Enqueue(new Line(level, DateTime.UtcNow, message));
            _logged++;
            if (_scheduled || _writing) return; // the one writing takes it too
            _scheduled = true;
        }
        _schedule(this);
    }

    void IThreadPoolWorkItem.Execute()
    {
        lock (_gate)
        {
            _scheduled = false;
            if (_writing) return;
            _writing = true;
        }
        WriteWaiting(long.MaxValue);
    }

    /// <summary>Waits until every line logged so far is written (or dropped); false when the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        long target;
        lock (_gate)
        {
            target = _logged;
            while (_done < target && _writing)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            if (_done >= target) return true;
            _writing = true;
        }
        WriteWaiting(target);
        return true;
    }

    /// <summary>Writes what waits (for at most <paramref name="timeout"/>) and closes the file; false when lines were still being written.</summary>
    public bool Close(TimeSpan timeout)
    {
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        lock (_gate) _closed = true;
        bool flushed = Flush(timeout);
        Stream? stream = null;
        lock (_gate)
        {
            // Still writing past the time: the writer closes the file when it is done.
            if (!_writing) (stream, _stream) = (_stream, null);
        }
        DisposeQuietly(stream);
        return flushed;
    }

    // Holds the right to write: writes batches until nothing waits or the lines up to until are done.
    private void WriteWaiting(long until)
    {
        bool schedule = false;
        Stream? closing = null;
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    if (_waiting.Count == 0 || _done >= until) break;
                    (_waiting, _batch) = (_batch, _waiting);
                }
                int count = _batch.Count;
                try { WriteBatch(); }
                finally
                {
                    _batch.Clear();
                    lock (_gate)
                    {
                        _done += count;
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                _writing = false;
                if (_closed && _waiting.Count == 0) (closing, _stream) = (_stream, null);
                else if (_waiting.Count > 0 && !_scheduled) schedule = _scheduled = true;
                Monitor.PulseAll(_gate);
            }
            DisposeQuietly(closing);
        }
        if (schedule) _schedule(this);
    }

    // One log spans many starts: every line carries the whole date. A line the disk cannot take is
    // dropped, never thrown at anyone (a full disk must not end the game); once the disk takes
    // lines again the log says how many were lost.
    private void WriteBatch()
    {
        StartChunk();
        foreach (var line in _batch)
        {
            Encode(line.At, line.Level, line.Message);
            _chunkLines++;
            if (_bytes.WrittenCount >= ChunkBytes)
            {
                WriteChunk();
                StartChunk();
            }
        }
        if (_chunkLines > 0) WriteChunk();
    }

    private void StartChunk()
    {
        _bytes.Clear();
        _chunkLines = 0;
        lock (_gate) _chunkTellsDropped = _dropped;
        if (_chunkTellsDropped > 0)
            Encode(DateTime.UtcNow, LogLevel.Warning, $"{_chunkTellsDropped} log line(s) were dropped: the disk was full or failing.");
    }

    private void WriteChunk()
    {
        try
        {
            _stream ??= TryOpen() ?? throw new IOException("the log file cannot be opened");
            _stream.Write(_bytes.WrittenSpan);
            _stream.Flush();
            lock (_gate) _dropped -= _chunkTellsDropped;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            lock (_gate) _dropped += _chunkLines;
            // A failed write may leave bytes buffered that would come out after the count that
            // says they were lost: the stream is dropped, and the next piece opens the file again.
            var old = _stream;
            _stream = null;
            DisposeQuietly(old);
        }
    }

    private Stream? TryOpen()
    {
        try { return _open(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private void Encode(DateTime at, LogLevel level, string message)
    {
        Span<char> head = stackalloc char[40];
        at.TryFormat(head, out int n, StampFormat, CultureInfo.InvariantCulture);
        head[n++] = ' ';
        var tag = Log.Tag(level);
        tag.CopyTo(head[n..]);
        n += tag.Length;
        head[n++] = ' ';
        // A broken surrogate pair in a message becomes U+FFFD rather than failing the line.
        Encoding.UTF8.GetBytes(head[..n], _bytes);
        Encoding.UTF8.GetBytes(message, _bytes);
        Encoding.UTF8.GetBytes(Environment.NewLine, _bytes);
    }

    private static void DisposeQuietly(Stream? stream)
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }
}
