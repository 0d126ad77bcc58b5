namespace Bounce.Engine.Storage;

/// <summary>
/// Writes files off the frame thread. The frame hands over a finished snapshot of the file's
/// content; one writer thread writes it with <see cref="AtomicFile"/>. A newer snapshot of a file
/// that is still waiting replaces the older one (the older is never needed), and files are written
/// in the order they were first handed over. <see cref="Drain"/> waits until everything handed over
/// is on the disk: the runtime calls it when it shuts down, so nothing is lost at quit.
/// A write that fails (a full disk) keeps the file's newest snapshot and tries again after a pause
/// that doubles up to <see cref="MaxRetryPause"/>; the first failure of a file is told to the
/// callers and to <see cref="WriteFailing"/> once, and the file's recovery is logged once.
/// </summary>
public sealed class BackgroundWriter
{
    /// <summary>The process's writer: every file kind goes through it, so writes of one file never race.</summary>
    public static BackgroundWriter Shared { get; } = new();

    // Jobs are reused, so a file written again and again (a debounced save) costs the frame nothing.
    internal sealed class Job
    {
        // The file that keeps this job for itself; null for a job of the shared pool.
        public Slot? owner;
        public string path = "";
        public Func<byte[]> content = null!;
        public readonly List<Action<Exception?>> done = new(2);
        // The log of whoever handed the file over last: the writer thread logs its outcome there.
        public LogBook? log;
        public int failures;
        public DateTime retryAt;
    }

    public static readonly TimeSpan FirstRetryPause = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(8);

    private readonly object _gate = new();
    private readonly Dictionary<string, Job> _waiting = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private readonly Stack<Job> _freeJobs = new();
    private readonly Dictionary<string, string> _fullPaths = new(StringComparer.Ordinal);
    // Files whose last write failed, waiting for their next try (also in _waiting, not in _order).
    private readonly HashSet<string> _retrying = new(StringComparer.Ordinal);
    private readonly List<string> _retryNow = new();
    // Failure counts of files whose write is failing, kept across newer snapshots.
    private readonly Dictionary<string, int> _failing = new(StringComparer.Ordinal);
    private Thread? _thread;
    private int _writing;
    // Slots handed out: the waiting files' table and queue keep room for each beside the files
    // handed over by path, so a slot's handover never grows them whatever else is waiting.
    private int _slots;
    private long _written, _failed;

    public BackgroundWriter()
    {
        // A tool that ends without shutting its runtime down still gets its files.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain(TimeSpan.FromSeconds(5));
    }

    /// <summary>Writes handed over and not yet finished (those waiting to be tried again included).</summary>
    public int Pending { get { lock (_gate) return _order.Count + _writing + _retrying.Count; } }

    /// <summary>Files whose newest snapshot could not be written yet and waits for another try.</summary>
    public int Retrying { get { lock (_gate) return _retrying.Count; } }

    /// <summary>Files whose last write failed (written since or not yet).</summary>
    public int Failing { get { lock (_gate) return _failing.Count; } }

    /// <summary>Raised on the writer thread when a file starts failing to be written (once per failing spell).</summary>
    public event Action<string, Exception>? WriteFailing;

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
            MakeRoom(1);
            HandOver(full, null, content, done);
        }
    }

    /// <summary>
    /// A file handed over again and again (a debounced save), its path resolved once, now. It keeps
    /// its own jobs, so handing it over costs the frame nothing however many other files (another
    /// runtime's) pass through the writer meanwhile.
    /// </summary>
    public sealed class Slot
    {
        internal Slot(string fullPath)
        {
            this.fullPath = fullPath;
            // One job of a file is being written and at most one waits: two are all it ever needs.
            freeJobs.Push(new Job { owner = this });
            freeJobs.Push(new Job { owner = this });
        }

        public string fullPath { get; }
        internal readonly Stack<Job> freeJobs = new(2);
    }

    public Slot Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slot = new Slot(Path.GetFullPath(path));
        lock (_gate)
        {
            _slots++;
            MakeRoom(0);
        }
        return slot;
    }

    private void MakeRoom(int more)
    {
        int room = _waiting.Count + more + _slots;
        _waiting.EnsureCapacity(room);
        _order.EnsureCapacity(room);
    }

    /// <summary>Hands over the whole new content of <paramref name="file"/>, as <see cref="Write(string, Func{byte[]}, Action{Exception?})"/>.</summary>
    public void Write(Slot file, Func<byte[]> content, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(content);
        lock (_gate) HandOver(file.fullPath, file, content, done);
    }

    private void HandOver(string full, Slot? owner, Func<byte[]> content, Action<Exception?>? done)
    {
        var log = Log.CurrentBook;
        if (_waiting.TryGetValue(full, out var job)) { job.content = content; job.log = log; }
        else
        {
            var free = owner?.freeJobs ?? _freeJobs;
            job = free.Count > 0 ? free.Pop() : new Job { owner = owner };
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

    // A fully qualified path always resolves the same, so it is resolved once; a relative one follows
    // the current directory, as before.
    private string FullPath(string path)
    {
        if (!Path.IsPathFullyQualified(path)) return Path.GetFullPath(path);
        if (_fullPaths.TryGetValue(path, out var full)) return full;
        if (_fullPaths.Count >= 256) _fullPaths.Clear(); // many one-off folders (tests); keep it small
        return _fullPaths[path] = Path.GetFullPath(path);
    }

    /// <summary>
    /// Waits until every file handed over so far is written or has failed its latest try; false
    /// when the time ran out. A file waiting for another try gets it now, once: a disk that is
    /// still full must not hold the caller (a quit) for the length of the pauses; <see cref="Retrying"/>
    /// then says how many files are not on the disk.
    /// </summary>
    public bool Drain(TimeSpan timeout)
    {
        if (Thread.CurrentThread == _thread) return Pending == 0; // a completion callback cannot wait for itself
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            // Only the caller's own files get their try now: a drain by one runtime (a test beside
            // another) must not move another's failing file.
            var book = Log.CurrentBook;
            _retryNow.Clear();
            foreach (var path in _retrying) if (Owns(book, path)) _retryNow.Add(path);
            foreach (var path in _retryNow) { _retrying.Remove(path); _order.Enqueue(path); }
            Monitor.PulseAll(_gate);
            while (_order.Count > 0 || _writing > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Waits as long as the disk takes; an error is logged if that is more than a minute or a file could not be written.</summary>
    public void Drain()
    {
        if (!Drain(TimeSpan.FromMinutes(1))) Log.Error($"Files are still being written after a minute ({Pending} left).");
        else if (RetryingOwn(Log.CurrentBook) is int n and > 0) Log.Error($"{n} file(s) could not be written (the disk is full or failing); their newest state is not on the disk.");
    }

    // A file handed over from no book (a tool's) belongs to every caller.
    private bool Owns(LogBook book, string path) => _waiting.TryGetValue(path, out var job) && (job.log == null || job.log == book);

    private int RetryingOwn(LogBook book)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var path in _retrying) if (Owns(book, path)) n++;
            return n;
        }
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_order.Count == 0)
                {
                    if (_retrying.Count == 0) { Monitor.Wait(_gate); continue; }
                    var next = DateTime.MaxValue;
                    var now = DateTime.UtcNow;
                    foreach (var p in _retrying) if (_waiting[p].retryAt < next) next = _waiting[p].retryAt;
                    if (next <= now)
                    {
                        foreach (var p in _retrying) if (_waiting[p].retryAt <= now) _order.Enqueue(p);
                        foreach (var p in _order) _retrying.Remove(p);
                        continue;
                    }
                    Monitor.Wait(_gate, next - now);
                }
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
        using (Log.IntoIfAny(job.log)) Settle(job, error);
    }

    private void Settle(Job job, Exception? error)
    {
        if (error == null)
        {
            foreach (var done in job.done)
            {
                try { done(null); }
                catch (Exception e) { Log.Exception(e, "file writer"); }
            }
            int recoveredAfter = 0;
            lock (_gate)
                if (_failing.Count > 0 && _failing.Remove(job.path, out var n)) recoveredAfter = n;
            if (recoveredAfter > 0) Log.Info($"The file {job.path} is written again after {recoveredAfter} failed tries.");
            lock (_gate)
            {
                _writing--;
                _written++;
                Recycle(job);
                Monitor.PulseAll(_gate);
            }
            return;
        }
        List<Action<Exception?>>? tell = null;
        bool firstFailure;
        lock (_gate)
        {
            _failed++;
            _failing.TryGetValue(job.path, out var n);
            firstFailure = n == 0;
            _failing[job.path] = ++n;
            // Callers hear of the first failure of a spell; later snapshots wait for the recovery.
            if (firstFailure) { tell = new List<Action<Exception?>>(job.done); job.done.Clear(); }
            if (_waiting.TryGetValue(job.path, out var newer))
            {
                // A newer snapshot was handed over meanwhile: it replaces this one, and inherits its callers.
                foreach (var d in job.done) if (!newer.done.Contains(d)) newer.done.Add(d);
                Recycle(job);
            }
            else
            {
                job.failures = n;
                var pause = TimeSpan.FromTicks(Math.Min(MaxRetryPause.Ticks, FirstRetryPause.Ticks << Math.Min(n - 1, 16)));
                job.retryAt = DateTime.UtcNow + pause;
                _waiting[job.path] = job;
                _retrying.Add(job.path);
            }
        }
        if (firstFailure)
        {
            if (tell!.Count == 0) Log.Error($"The file {job.path} could not be written: {error!.Message}; it is tried again.");
            try { WriteFailing?.Invoke(job.path, error!); }
            catch (Exception e) { Log.Exception(e, "file writer"); }
        }
        if (tell != null)
        {
            foreach (var done in tell)
            {
                try { done(error); }
                catch (Exception e) { Log.Exception(e, "file writer"); }
            }
        }
        // Only now: a drain returns after the callers have heard.
        lock (_gate)
        {
            _writing--;
            Monitor.PulseAll(_gate);
        }
    }

    private void Recycle(Job job)
    {
        job.done.Clear();
        job.content = null!;
        job.failures = 0;
        job.log = null;
        (job.owner?.freeJobs ?? _freeJobs).Push(job);
    }
}
