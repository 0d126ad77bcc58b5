using System.Buffers;

namespace Bounce.Engine.Storage;

/// <summary>
/// Appends records to one file off the frame thread, in the order they were handed over. The frame
/// fills a record from <see cref="Rent"/> and hands it to <see cref="Append"/>; a pool thread turns
/// it into bytes and appends them, so neither the encoding nor the disk costs the frame anything, and
/// records are reused once written. Past <c>maxBytes</c> the file is moved aside as the log's is.
/// Appending never goes through a link in place of the file (see <see cref="DataLinks"/>).
/// A record that cannot be encoded, or a write that fails, drops its records (like the log's lines, they are not worth holding the game
/// for) and is told to <c>failed</c> on the worker. <see cref="Drain"/> waits until everything handed
/// over is written; <see cref="Dispose"/> and the end of the process call it, so nothing is lost at quit.
/// </summary>
public sealed class BackgroundAppender<T> : IThreadPoolWorkItem, IDisposable where T : class, new()
{
    private readonly object _gate = new();
    private readonly Queue<T> _waiting = new(16);
    private readonly Stack<T> _free = new(16);
    private readonly List<T> _batch = new(16);
    private readonly ArrayBufferWriter<byte> _bytes = new(512), _record = new(256);
    private readonly Action<T, IBufferWriter<byte>> _encode;
    private readonly Action<Exception> _failed;
    private readonly long _maxBytes;
    private readonly EventHandler _onExit;
    private bool _working, _watchingExit;
    // Bytes in the file as far as this appender knows: -1 until it has looked (worker only).
    private long _fileBytes = -1;
    // The log of whoever handed a record over last: the worker logs there.
    private LogBook? _log;

    /// <param name="encode">Writes one record's bytes; runs on the worker, one record at a time.</param>
    /// <param name="failed">Told of each write that failed (its records are dropped); runs on the worker.</param>
    public BackgroundAppender(string path, long maxBytes, Action<T, IBufferWriter<byte>> encode, Action<Exception> failed)
    {
        this.path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _encode = encode;
        _failed = failed;
        _onExit = (_, _) => Drain(TimeSpan.FromSeconds(5));
    }

    public string path { get; }

    /// <summary>Records handed over and not yet written.</summary>
    public int Pending { get { lock (_gate) return _waiting.Count + _batch.Count; } }

    /// <summary>A record to fill and hand to <see cref="Append"/>: a written one again once there is one.</summary>
    public T Rent()
    {
        lock (_gate) return _free.Count > 0 ? _free.Pop() : new T();
    }

    /// <summary>Hands over <paramref name="record"/>; it is not touched by the caller afterwards.</summary>
    public void Append(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            _waiting.Enqueue(record);
            _log = Log.CurrentBook;
            if (!_watchingExit)
            {
                // A tool that ends without disposing its owner still gets its lines.
                _watchingExit = true;
                AppDomain.CurrentDomain.ProcessExit += _onExit;
            }
            if (_working) return;
            _working = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            LogBook? log;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _working = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                while (_waiting.Count > 0) _batch.Add(_waiting.Dequeue());
                log = _log;
            }
            using (Log.IntoIfAny(log)) WriteBatch();
            lock (_gate)
            {
                foreach (var r in _batch) _free.Push(r);
                _batch.Clear();
            }
        }
    }

    // Everything that waited goes to the disk in one write. Nothing may escape: an exception on a
    // pool thread ends the process.
    private void WriteBatch()
    {
        _bytes.Clear();
        try
        {
            foreach (var r in _batch) Encode(r);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Like the log, but while running too: a long session writes more than the limit.
            if (_fileBytes < 0) _fileBytes = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (_fileBytes > _maxBytes)
            {
                Log.MoveAsideIfLarge(path, _maxBytes);
                _fileBytes = File.Exists(path) ? new FileInfo(path).Length : 0;
            }
            using (var fs = DataLinks.OpenAppend(path)) fs.Write(_bytes.WrittenSpan);
            _fileBytes += _bytes.WrittenCount;
        }
        catch (Exception e)
        {
            // The size is not known after a failed write.
            _fileBytes = -1;
            try { _failed(e); }
            catch (Exception inner) { Log.Exception(inner, "file appender"); }
        }
    }

    // A record that cannot be encoded is dropped alone.
    private void Encode(T record)
    {
        _record.Clear();
        try
        {
            _encode(record, _record);
        }
        catch (Exception e)
        {
            _failed(e);
            return;
        }
        _bytes.Write(_record.WrittenSpan);
    }

    /// <summary>Waits until every record handed over so far is written (or failed); false when the time ran out.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_working)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is waiting (for at most a minute; an error is logged past that). Records handed over later are still written.</summary>
    public void Dispose()
    {
        if (!Drain(TimeSpan.FromMinutes(1))) Log.Error($"{path} is still being appended to after a minute ({Pending} records left).");
        lock (_gate)
        {
            if (!_watchingExit) return;
            _watchingExit = false;
            AppDomain.CurrentDomain.ProcessExit -= _onExit;
        }
    }
}
