namespace Bounce.Engine.Storage;

/// <summary>
/// Writes files off the frame thread. The frame hands over a finished snapshot of the file's
/// content; one writer thread writes it with <see cref="AtomicFile"/>. A newer snapshot of a file
/// that is still waiting replaces the older one (the older is never needed), and files are written
/// in the order they were first handed over. <see cref="Drain"/> waits until everything handed over
/// is on the disk: the runtime calls it when it shuts down, so nothing is lost at quit.
/// </summary>
public sealed class BackgroundWriter
{
    /// <summary>The process's writer: every file kind goes through it, so writes of one file never race.</summary>
    public static BackgroundWriter Shared { get; } = new();

    // Jobs are reused, so a file written again and again (a debounced save) costs the frame nothing.
    private sealed class Job
    {
        public string path = "";
        public Func<byte[]> content = null!;
        public readonly List<Action<Exception?>> done = new(2);
        // The log of whoever handed the file over: the writer thread logs its outcome there.
        public LogBook? log;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Job> _waiting = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private readonly Stack<Job> _freeJobs = new();
    private readonly Dictionary<string, string> _fullPaths = new(StringComparer.Ordinal);
    private Thread? _thread;
    private int _writing;
    private long _written, _failed;

    public BackgroundWriter()
    {
        // A tool that ends without shutting its runtime down still gets its files.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain(TimeSpan.FromSeconds(5));
    }

    /// <summary>Writes handed over and not yet finished.</summary>
    public int Pending { get { lock (_gate) return _order.Count + _writing; } }

    /// <summary>Files written and writes failed since the process started.</summary>
    public long Written { get { lock (_gate) return _written; } }
    public long Failed { get { lock (_gate) return _failed; } }

    /// <summary>Hands over the whole new content of <paramref name="path"/>.</summary>
    public void Write(string path, byte[] content, Action<Exception?>? done = null) => Write(path, () => content, done);

    /// <summary>
    /// Hands over a file whose bytes <paramref name="content"/> makes on the writer thread from a
    /// snapshot the caller already took (so encoding costs the frame nothing). <paramref name="done"/>
    /// runs on the writer thread with null, or with what failed; the old file is then still in place.
    /// Handing over a file again while it waits replaces its content; each callback handed over for it
    /// runs once when it is written.
    /// </summary>
    public void Write(string path, Func<byte[]> content, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(content);
        lock (_gate)
        {
            var full = FullPath(path);
            var log = Log.CurrentBook;
            if (_waiting.TryGetValue(full, out var job)) { job.content = content; job.log = log; }
            else
            {
                job = _freeJobs.Count > 0 ? _freeJobs.Pop() : new Job();
                job.path = full;
                job.content = content;
                job.log = log;
                _waiting[full] = job;
                _order.Enqueue(full);
            }
            if (done != null && !job.done.Contains(done)) job.done.Add(done); // one outcome, told once to each
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "File writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    // A fully qualified path always resolves the same, so it is resolved once; a relative one follows
    // the current directory, as before.
    private string FullPath(string path)
    {
        if (!Path.IsPathFullyQualified(path)) return Path.GetFullPath(path);
        if (_fullPaths.TryGetValue(path, out var full)) return full;
        if (_fullPaths.Count >= 256) _fullPaths.Clear(); // many one-off folders (tests); keep it small
        return _fullPaths[path] = Path.GetFullPath(path);
    }

    /// <summary>Waits until every file handed over so far is written; false when the time ran out.</summary>
    public bool Drain(TimeSpan timeout)
    {
        if (Thread.CurrentThread == _thread) return Pending == 0; // a completion callback cannot wait for itself
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_order.Count > 0 || _writing > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>Waits as long as the disk takes; an error is logged if that is more than a minute.</summary>
    public void Drain()
    {
        if (!Drain(TimeSpan.FromMinutes(1))) Log.Error($"Files are still being written after a minute ({Pending} left).");
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_order.Count == 0) Monitor.Wait(_gate);
                var path = _order.Dequeue();
                job = _waiting[path];
                _waiting.Remove(path);
                _writing++;
            }
            Exception? error = null;
            try
            {
                AtomicFile.WriteAllBytes(job.path, job.content());
            }
            catch (Exception e)
            {
                error = e;
            }
            Finish(job, error);
        }
    }

    private void Finish(Job job, Exception? error)
    {
        using (Log.IntoIfAny(job.log)) Report(job, error);
        lock (_gate)
        {
            _writing--;
            if (error == null) _written++; else _failed++;
            job.done.Clear();
            job.content = null!;
            job.log = null;
            _freeJobs.Push(job);
            Monitor.PulseAll(_gate);
        }
    }

    private static void Report(Job job, Exception? error)
    {
        if (job.done.Count == 0 && error != null) Log.Error($"The file {job.path} could not be written: {error.Message}");
        foreach (var done in job.done)
        {
            try { done(error); }
            catch (Exception e) { Log.Exception(e, "file writer"); }
        }
    }
}
