/*
 * Checks what reaches a log file on disk: line format, order, the size limit, and what happens
 * when the disk is full or stalls. Most tests point the static Log at bounce.log in a temporary
 * directory with SetFile, log some lines, end with SetFile(null) or a flush, and read the file
 * back. Failures are staged by swapping Log.openFile or the book's scheduleWriter. HeldDisk wraps
 * the real file in a stream whose writes block until Release, so a test can go on logging while a
 * write is under way.
 */
namespace Bounce.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own directory and
    /// cannot meet another's log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bounce-log-").FullName;
    /// <summary>
    /// The pattern covers exactly 24 characters, which is the slice the slow-disk test cuts off a
    /// line to parse its time.
    /// </summary>
    private const string Stamp = @"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z";

    public LogFileTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        // The file is let go before the directory is deleted, since an open file can block the
        // delete on Windows.
        Log.SetFile(null);
        Log.openFile = static path => Bounce.Engine.Storage.DataLinks.OpenAppend(path);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The limit passed is 100 bytes, so 100 stays and 101 moves: only a log strictly larger than
    /// the limit goes. With 0 bytes no log is written at all, so that row checks that a missing log
    /// leaves the older copy alone.
    /// </summary>
    [Theory]
    // bytes already in the log, whether it is moved aside
    [InlineData(0, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_log_past_its_size_is_moved_aside_over_the_older_copy(int bytes, bool moved)
    {
        var path = Path.Combine(_dir, "bounce.log");
        if (bytes > 0) File.WriteAllText(path, new string('x', bytes));
        File.WriteAllText(path + ".1", "older");

        Log.MoveAsideIfLarge(path, 100);

        Assert.Equal(moved ? new string('x', bytes) : "older", File.ReadAllText(path + ".1"));
        // After a move nothing is left at the log's own path until something opens it again.
        Assert.Equal(!moved && bytes > 0, File.Exists(path));
        if (File.Exists(path)) Assert.Equal(bytes, new FileInfo(path).Length);
    }

    [Fact]
    public void A_full_disk_drops_log_lines_without_throwing_and_the_log_says_how_many_once_there_is_room()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full
        var path = Path.Combine(_dir, "bounce.log");
        bool full = true;
        // The flag is read on each call, so lines reach the real file only if the log opens it
        // anew after a failure. With no buffer in the stream, the error comes from the write
        // itself and not from a later flush.
        Log.openFile = p => full ? new FileStream("/dev/full", FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)
                                 : Bounce.Engine.Storage.DataLinks.OpenAppend(p);
        Log.SetFile(path);
        Log.Info("lost one");
        Log.Warning("lost two");
        // Flush is expected to report success here although both lines are lost: it answers for
        // lines still waiting, not for lines written.
        Assert.True(Log.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, Log.DroppedLines);

        full = false;
        Log.Info("kept");
        Log.Info("kept again");
        Log.SetFile(null);

        // Two kept lines and one notice make three, and the notice stands first, where the lost
        // lines would have been.
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Contains("2 log line(s) were dropped", lines[0]);
        Assert.EndsWith("[info] kept", lines[1]);
        // One log spans many starts: every line carries the whole date and time.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", l));
    }

    [Fact]
    public void A_link_in_place_of_the_log_is_replaced_by_a_plain_file_and_its_target_is_left_alone()
    {
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "theirs");
        var path = Path.Combine(_dir, "bounce.log");
        File.CreateSymbolicLink(path, outside);
        // Collects the warnings so that the one about the link can be counted; the same text is
        // expected in the new file as well.
        using var log = Log.Capture();

        Log.SetFile(path);
        Log.Info("ours");
        Log.SetFile(null);

        Assert.Equal("theirs", File.ReadAllText(outside));
        // LinkTarget is null for a file that is not a link, so the link itself was replaced and
        // not written through.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("ours", File.ReadAllText(path));
        Assert.Contains("was a link", File.ReadAllText(path));
        Assert.Single(log.Warnings, w => w.Contains("was a link"));
    }

    [Fact]
    public void Lines_from_several_threads_land_whole_and_in_the_order_each_thread_logged_them()
    {
        var path = Path.Combine(_dir, "bounce.log");
        Log.SetFile(path);
        // Taken on the test's thread and entered by each worker through Log.Into, so that their
        // lines go to the book that was given this file.
        var book = Log.CurrentBook;
        const int threads = 4, lines = 2000;
        // Long enough that the file is written in several pieces.
        var padding = new string('x', 80);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            using (Log.Into(book))
                for (int i = 0; i < lines; i++) Log.Info($"thread {t} line {i} {padding}");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Log.SetFile(null);

        var next = new int[threads];
        foreach (var line in File.ReadLines(path))
        {
            // Anchored at both ends, so a line torn or mixed with another thread's text does not
            // match.
            var m = System.Text.RegularExpressions.Regex.Match(line, $@"^{Stamp} \[info\] thread (\d) line (\d+) {padding}$");
            Assert.True(m.Success, line);
            int t = int.Parse(m.Groups[1].Value);
            Assert.Equal(next[t]++, int.Parse(m.Groups[2].Value));
        }
        // Order alone would not show lines missing from the end; each thread must also have
        // reached its full count.
        Assert.All(next, n => Assert.Equal(lines, n));
    }

    public static TheoryData<string> Ends => new() { "flush", "closing the file", "disposing the book", "disposing the runtime" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Every_line_logged_is_in_the_file_after(string end)
    {
        var path = Path.Combine(_dir, "bounce.log");
        var rt = end == "disposing the runtime" ? new Runtime() : null;
        Log.SetFile(path);
        for (int i = 0; i < 5000; i++) Log.Info($"line {i}");
        // The file is read straight after the chosen ending, so none of the four may return while
        // lines still wait.
        switch (end)
        {
            case "flush": Assert.True(Log.Flush(TimeSpan.FromSeconds(30))); break;
            case "closing the file": Log.SetFile(null); break;
            case "disposing the book": Log.CurrentBook.Dispose(); break;
            default: rt!.Dispose(); break;
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(5000, lines.Length);
        Assert.EndsWith("[info] line 4999", lines[^1]);
    }

    [Fact]
    public void A_flush_writes_what_waits_itself_when_the_pool_never_runs_the_writer()
    {
        // As in a crash: the process may end before the pool gets to the file.
        var path = Path.Combine(_dir, "bounce.log");
        var book = Log.CurrentBook;
        // With a scheduler that does nothing, lines can reach the file only if Flush writes them
        // itself. Dispose does not restore this hook, so the finally block has to.
        book.scheduleWriter = static _ => { };
        try
        {
            Log.SetFile(path);
            Log.Info("before the end");
            Log.Error("the last word");
            Assert.True(Log.Flush(TimeSpan.FromSeconds(30)));

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("[error] the last word", lines[1]);
        }
        finally { book.scheduleWriter = LogFile.ToPool; }
    }

    [Fact]
    public void A_line_does_not_wait_for_a_slow_disk_and_carries_the_time_it_was_logged()
    {
        var path = Path.Combine(_dir, "bounce.log");
        using var disk = new HeldDisk();
        Log.openFile = p => disk.Over(Bounce.Engine.Storage.DataLinks.OpenAppend(p));
        Log.SetFile(path);
        Log.Info("first");
        // Waits until the first write has begun, so that the second line surely meets a busy disk.
        Assert.True(disk.Writing.Wait(TimeSpan.FromSeconds(30)), "the first line never reached the disk");
        // The disk holds the first line: the second is only queued.
        Log.Info("second");
        // Lets the clock pass the millisecond in which the second line was logged before the disk
        // is released. If the line was logged at 500 and stamped only when written, its stamp
        // would be 501 or later and the last check would fail.
        var logged = Milliseconds(DateTime.UtcNow);
        while (Milliseconds(DateTime.UtcNow) <= logged) Thread.Sleep(1);
        disk.Release();
        Log.SetFile(null);

        // Had a call to Info waited for the disk, Release would not have been reached and the hold
        // would have run out its 30 seconds.
        Assert.False(disk.TimedOut, "a line waited for the disk");
        var second = File.ReadAllLines(path)[1];
        Assert.EndsWith("[info] second", second);
        // The Z is matched as a plain letter, so the styles are what make the result UTC,
        // comparable with UtcNow.
        var stamp = DateTime.ParseExact(second[..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.True(Milliseconds(stamp) <= logged, $"stamped {stamp:O}, logged by {new DateTime(logged * TimeSpan.TicksPerMillisecond):O}");
    }

    [Fact]
    public void A_disk_that_hangs_holds_a_bounded_number_of_lines_and_the_rest_are_counted_as_dropped()
    {
        var path = Path.Combine(_dir, "bounce.log");
        using var disk = new HeldDisk();
        Log.openFile = p => disk.Over(Bounce.Engine.Storage.DataLinks.OpenAppend(p));
        Log.SetFile(path);
        Log.Info("held");
        Assert.True(disk.Writing.Wait(TimeSpan.FromSeconds(30)), "the first line never reached the disk");
        // The line in the disk's hands does not count as waiting, so MaxWaiting more fit and the
        // last five are dropped.
        for (int i = 0; i < LogFile.MaxWaiting + 5; i++) Log.Info($"waiting {i}");
        Assert.Equal(5, Log.DroppedLines);
        disk.Release();
        Log.SetFile(null);

        var lines = File.ReadAllLines(path);
        // The held line, the notice and MaxWaiting queued lines. The notice comes second, ahead of
        // lines logged before the drops, and the last line shows that the newest lines are
        // refused, not the oldest pushed out.
        Assert.Equal(LogFile.MaxWaiting + 2, lines.Length);
        Assert.Contains("5 log line(s) were dropped", lines[1]);
        Assert.EndsWith($"[info] waiting {LogFile.MaxWaiting - 1}", lines[^1]);
    }

    /// <summary>
    /// Cuts to whole milliseconds, the precision of the stamp, so that both sides of a comparison
    /// are rounded alike.
    /// </summary>
    private static long Milliseconds(DateTime t) => t.Ticks / TimeSpan.TicksPerMillisecond;

    // message, the text in the file after the level (a lone surrogate cannot go through an attribute)
    public static TheoryData<string, string> Messages => new()
    {
        { "plain", "plain" },
        { "two\nlines", "two\nlines" },
        { "a broken pair \ud800", "a broken pair \ufffd" },
        { "ünïcödé 中文", "ünïcödé 中文" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_line_is_written_as_stamp_level_and_message(string message, string written)
    {
        var path = Path.Combine(_dir, "bounce.log");
        Log.SetFile(path);
        Log.Error(message);
        Log.SetFile(null);

        // The message goes in unaltered, so "two\nlines" fills two lines with a stamp on the first
        // only. A lone surrogate has no UTF-8 form and comes out as U+FFFD.
        Assert.Matches($"^{Stamp} \\[error\\] {System.Text.RegularExpressions.Regex.Escape(written)}\n$", File.ReadAllText(path));
    }

    /// <summary>A disk whose writes wait until released (at most half a minute, which is then told).</summary>
    private sealed class HeldDisk : IDisposable
    {
        private readonly ManualResetEventSlim _released = new();
        /// <summary>
        /// Set by the first write and not reset, so it tells when the disk was first reached, not
        /// whether a write is under way now.
        /// </summary>
        public ManualResetEventSlim Writing { get; } = new();
        public bool TimedOut { get; private set; }

        public Stream Over(Stream inner) => new Held(this, inner);
        public void Release() => _released.Set();
        /// <summary>
        /// Releases before disposing, so that a write still held when a test fails early can go on.
        /// </summary>
        public void Dispose() { _released.Set(); _released.Dispose(); Writing.Dispose(); }

        /// <summary>
        /// Once released, the event stays set and later writes pass straight through.
        /// </summary>
        private void Hold()
        {
            Writing.Set();
            if (!_released.Wait(TimeSpan.FromSeconds(30))) TimedOut = true;
        }

        private sealed class Held(HeldDisk disk, Stream inner) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            /// <summary>
            /// The array overload comes through here too, so each write is held once whichever
            /// overload the log calls.
            /// </summary>
            public override void Write(ReadOnlySpan<byte> buffer) { disk.Hold(); inner.Write(buffer); }
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        }
    }
}
