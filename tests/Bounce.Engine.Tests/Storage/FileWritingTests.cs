/*
 * Covers the file writing layers from the bottom up: atomic replacement of one file, dated copies
 * of damaged files, the background writer that queues and retries, and snapshots written through
 * it. Failures are injected with `AtomicFile.HookWritesIn`, which calls a test's hook at each step
 * of a write in the test's folder; a hook that throws makes that step fail. Tests of the writer
 * hold it with a gate or wait with `Drain` before they look at files and counters, since writes
 * and callbacks happen on its own thread.
 */
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public sealed class FileWritingTests : IDisposable
{
    /// <summary>
    /// A new name for each test keeps its files, and the hooks registered by folder, apart from
    /// those of other tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-writes", Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public FileWritingTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ToConsole = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        // The hook and the clock are static and outlive this instance, so both are reset even
        // after a test that failed halfway.
        AtomicFile.HookWritesIn(_dir, null);
        KeptCopies.utcNow = null;
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData(WriteStep.Write, "No space left on device")]
    [InlineData(WriteStep.Flush, "Input/output error")]
    [InlineData(WriteStep.Replace, "Permission denied")]
    public void A_write_failing_before_the_replace_throws_keeps_the_old_file_and_removes_its_temporary_file(WriteStep step, string why)
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "old");
        var steps = new List<WriteStep>();
        // The step is noted before the throw, so the failing step is the last one in the list and
        // anything attempted after it would show up behind it.
        AtomicFile.HookWritesIn(_dir, (s, _) => { steps.Add(s); if (s == step) throw new IOException(why); });

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal(why, e.Message);
        Assert.Equal(step, steps[^1]);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void A_write_flushes_the_folder_after_the_rename_and_a_failed_folder_flush_is_reported()
    {
        var path = PathOf("save.json");
        var steps = new List<WriteStep>();
        AtomicFile.HookWritesIn(_dir, (s, _) => steps.Add(s));
        AtomicFile.WriteAllText(path, "one");
        Assert.Equal(new[] { WriteStep.Write, WriteStep.Flush, WriteStep.Replace, WriteStep.FlushFolder }, steps);

        // The folder flush comes after the replace, so this failure cannot leave the old file in
        // place as the earlier ones do; the caller still has to hear of it.
        AtomicFile.HookWritesIn(_dir, (s, _) => { if (s == WriteStep.FlushFolder) throw new IOException("Input/output error"); });
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "two"));
    }

    [Fact]
    public void Kept_copies_never_overwrite_each_other_and_only_the_newest_few_stay()
    {
        var path = PathOf("prefs.json");
        var t = new DateTime(2026, 12, 25, 5, 0, 0, DateTimeKind.Utc);
        KeptCopies.utcNow = () => t;
        var kept = new List<string>();
        for (int i = 0; i < KeptCopies.Keep + 3; i++)
        {
            File.WriteAllText(path, "damaged " + i);
            // `KeepAside` moves the file away and returns the path of the copy, or null with an
            // error. The file therefore has to be written anew in each round.
            kept.Add(KeptCopies.KeepAside(path, out var error) ?? throw new Xunit.Sdk.XunitException(error));
            // The clock stands still except for this one step: copies 0 to 3 share one time and
            // the later ones share the next second. Names made from the time alone would collide,
            // so this forces the copies to be told apart in another way, and still in order.
            if (i == 3) t = t.AddSeconds(1);
        }
        // Resembles a kept copy by name but was not made by `KeepAside`; `Of` must leave it out,
        // or the list compared below would have one entry too many.
        File.WriteAllText(PathOf("prefs.json.old.bad"), "someone else's");

        Assert.False(File.Exists(path));
        Assert.Equal(kept.Count, kept.Distinct().Count());
        var left = KeptCopies.Of(path);
        // `Of` lists the oldest copy first, so the last entry is the newest. Of `Keep` + 3 copies
        // the first three are gone.
        Assert.Equal(kept.TakeLast(KeptCopies.Keep), left);
        Assert.Equal("damaged " + (kept.Count - 1), File.ReadAllText(left[^1]));
        Assert.True(File.Exists(PathOf("prefs.json.old.bad")));
        Assert.Null(KeptCopies.KeepAside(path, out _)); // nothing left to keep
    }

    [Fact]
    public void The_writer_keeps_only_the_newest_waiting_content_of_a_file_and_drains_everything()
    {
        var writer = new BackgroundWriter();
        var slow = PathOf("slow.json");
        var gate = new ManualResetEventSlim();
        var results = new List<string>();
        // The first write blocks the writer thread, so the next ones wait behind it.
        writer.Write(slow, () => { gate.Wait(); return "first"u8.ToArray(); }, e => { lock (results) results.Add("slow " + (e?.Message ?? "ok")); });
        for (int i = 0; i < 50; i++)
        {
            // Each callback needs its own number: a lambda capturing `i` would share one variable
            // across the loop and report its later value.
            int n = i;
            writer.Write(PathOf("often.json"), System.Text.Encoding.UTF8.GetBytes("v" + n), e => { lock (results) results.Add($"often {n} {e?.Message ?? "ok"}"); });
        }
        // Must be checked while the gate is closed; once it opens, the queue may empty at any
        // moment.
        Assert.True(writer.Pending > 0);
        gate.Set();
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));

        Assert.Equal(0, writer.Pending);
        Assert.Equal("first", File.ReadAllText(slow));
        Assert.Equal("v49", File.ReadAllText(PathOf("often.json")));
        Assert.Equal(2, writer.Written); // the waiting snapshots became one write
        // One result for the slow file and 50 for the other. The 49 replaced contents never reach
        // the disk, yet their callers are told of the outcome of the write that took their place.
        Assert.Equal(51, results.Count);  // and every caller heard of it
        Assert.All(results, r => Assert.EndsWith("ok", r));
    }

    [Fact]
    public void Files_with_slots_of_their_own_are_handed_over_without_allocating_however_many_others_wait()
    {
        var writer = new BackgroundWriter();
        var bytes = "{}"u8.ToArray();
        // Content, callback and slots are all made before measuring starts, so that only the cost
        // of handing over is counted.
        Func<byte[]> content = () => bytes;
        Action<Exception?> done = _ => { };
        var slots = new BackgroundWriter.Slot[100];
        for (int i = 0; i < slots.Length; i++) slots[i] = writer.Open(PathOf($"slot{i}.json"));
        var gate = new ManualResetEventSlim();
        // The writer is held and files wait by path, using up its shared jobs, as another runtime's
        // saves do; then every slot waits too, past any size the waiting table and queue had.
        writer.Write(PathOf("held.json"), () => { gate.Wait(); return bytes; });
        for (int i = 0; i < 100; i++) writer.Write(PathOf($"other{i}.json"), content);
        // A first replacement of a waiting file makes the process's comparer of callbacks.
        writer.Write(PathOf("other0.json"), content, done);
        writer.Write(PathOf("other0.json"), content, done);
        // The counter covers the current thread alone, so what the writer thread allocates does
        // not disturb the result. No assertion or other helper may run between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var slot in slots)
        {
            // The first call puts the slot in the queue and the second replaces content already
            // waiting there; neither path may allocate.
            writer.Write(slot, content, done);
            writer.Write(slot, content, done);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gate.Set();
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));

        Assert.Equal(0, allocated);
        Assert.All(slots, s => Assert.Equal("{}", File.ReadAllText(s.fullPath)));
    }

    internal sealed class Pair { public int a; public int b; }

    [Fact]
    public void A_snapshot_written_often_is_never_torn_and_ends_with_the_newest_state()
    {
        var path = PathOf("pair.json");
        int state = 0;
        // Both fields are set from the same `state`, so a file where they differ can only come
        // from a record read in the middle of a fill.
        var snapshot = new StoredSnapshot<Pair>(path, "pair", new Pair(), new Pair(), p =>
        {
            p.a = state;
            Thread.SpinWait(200); // a slow fill: a writer reading the same record would see a != b
            p.b = state;
        });
        var torn = new List<string>();
        for (int i = 1; i <= 300; i++)
        {
            state = i;
            snapshot.Write();
            // Reads at 7, 14 and so on up to 294. A missing or empty file is passed over, and so
            // is a read that fails with an IOException because it met the writer; neither counts
            // as torn.
            if (i % 7 == 0)
            {
                // Read back what the writer put on the disk so far, while it keeps writing.
                try
                {
                    var text = File.Exists(path) ? File.ReadAllText(path) : "";
                    var p = text.Length == 0 ? null : Bounce.Engine.Data.Json.Deserialize<Pair>(text);
                    if (p != null && p.a != p.b) torn.Add(text);
                }
                catch (IOException) { }
            }
        }
        // Snapshots go through the shared writer, so it is the one to drain. Earlier states may be
        // skipped on the way, but the last one, 300, has to land.
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        var last = Bounce.Engine.Data.Json.Deserialize<Pair>(File.ReadAllText(path));
        Assert.Equal((300, 300), (last.a, last.b));
        Assert.Empty(torn);
    }

    [Fact]
    public void A_failing_write_keeps_the_newest_snapshot_tells_its_caller_once_and_lands_once_the_disk_has_room()
    {
        var writer = new BackgroundWriter();
        var path = PathOf("store.json");
        File.WriteAllText(path, "old");
        int failuresLeft = 3;
        AtomicFile.HookWritesIn(_dir, (s, p) =>
        {
            // Counts down from 3: the decrement yields 2, 1 and 0 for three failing tries, then
            // -1, which lets the fourth through. The name check leaves other.json unharmed, which
            // shows that one failing file does not hold up another.
            if (s == WriteStep.Write && p.Contains("store.json") && Interlocked.Decrement(ref failuresLeft) >= 0)
                throw new IOException("No space left on device");
        });
        var failing = new List<string>();
        writer.WriteFailing += (p, _) => { lock (failing) failing.Add(p); };
        var outcomes = new List<Exception?>();
        writer.Write(path, "first"u8.ToArray(), e => { lock (outcomes) outcomes.Add(e); });
        writer.Write(PathOf("other.json"), "x"u8.ToArray());
        // Each drain gives a waiting file one more try now; the third try fails, the fourth lands.
        for (int i = 0; i < 10 && writer.Drain(TimeSpan.FromSeconds(10)) && writer.Retrying > 0; i++)
            writer.Write(path, "newest"u8.ToArray(), e => { lock (outcomes) outcomes.Add(e); });

        Assert.Equal("newest", File.ReadAllText(path));
        Assert.Equal("x", File.ReadAllText(PathOf("other.json")));
        // Three tries fail, but the event is raised once for the whole run of failures.
        Assert.Single(failing);
        // The first caller gets the error of the first try. Those who hand over newer content
        // while the file is being retried hear nothing of the later failures, only the null of the
        // write that lands.
        Assert.IsType<IOException>(outcomes[0]);
        Assert.All(outcomes.Skip(1), Assert.Null);
        Assert.Equal(0, writer.Retrying);
        // `Failed` is thus 3, one for each throw of the hook.
        Assert.Equal(4, writer.Failed + 1);
        Assert.Single(_log.Entries, e => e.Message.Contains("written again after 3 failed tries"));
    }

    [Fact]
    public void A_write_that_keeps_failing_does_not_hold_a_drain_and_is_logged_once()
    {
        var writer = new BackgroundWriter();
        var path = PathOf("prefs.json");
        File.WriteAllText(path, "old");
        AtomicFile.HookWritesIn(_dir, (s, _) => { if (s == WriteStep.Flush) throw new IOException("Input/output error"); });
        writer.Write(path, "new"u8.ToArray());
        // True means that the writer got through its work in time, not that everything landed: a
        // file whose try failed is left waiting and counted in `Retrying`.
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(1, writer.Retrying);
        Assert.Single(_log.Errors, e => e.Contains("prefs.json") && e.Contains("Input/output error"));
        AtomicFile.HookWritesIn(_dir, null);
        // No new write is handed over. The drain alone makes the writer try the content it kept,
        // which now lands.
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, writer.Retrying);
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void A_write_never_follows_a_link_planted_as_its_temporary_file_or_as_the_file_itself()
    {
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "theirs");
        var save = PathOf("tarnix.sav");
        // Opening the temporary path and writing would go through the link and overwrite the
        // victim, so the link has to be removed first.
        File.CreateSymbolicLink(AtomicFile.TempPathFor(save), victim);
        AtomicFile.WriteAllText(save, "ours");
        var prefs = PathOf("prefs.json");
        // Here the link stands at the destination. The replace must swap the link itself for a
        // plain file, which the null `LinkTarget` below confirms.
        File.CreateSymbolicLink(prefs, victim);
        AtomicFile.WriteAllText(prefs, "ours too");

        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Equal(("ours", "ours too"), (File.ReadAllText(save), File.ReadAllText(prefs)));
        Assert.Null(new FileInfo(save).LinkTarget);
        Assert.Null(new FileInfo(prefs).LinkTarget);
        Assert.False(File.Exists(AtomicFile.TempPathFor(save)));
        Assert.Single(_log.Warnings, w => w.Contains("prefs.json") && w.Contains("was a link"));
    }
}
