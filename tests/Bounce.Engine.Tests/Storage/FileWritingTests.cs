using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public sealed class FileWritingTests : IDisposable
{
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
        AtomicFile.BeforeStep = null;
        KeptCopies.utcNow = static () => DateTime.UtcNow;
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
        AtomicFile.BeforeStep = (s, _) => { steps.Add(s); if (s == step) throw new IOException(why); };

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
        AtomicFile.BeforeStep = (s, _) => steps.Add(s);
        AtomicFile.WriteAllText(path, "one");
        Assert.Equal(new[] { WriteStep.Write, WriteStep.Flush, WriteStep.Replace, WriteStep.FlushFolder }, steps);

        AtomicFile.BeforeStep = (s, _) => { if (s == WriteStep.FlushFolder) throw new IOException("Input/output error"); };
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
            kept.Add(KeptCopies.KeepAside(path, out var error) ?? throw new Xunit.Sdk.XunitException(error));
            if (i == 3) t = t.AddSeconds(1);
        }
        File.WriteAllText(PathOf("prefs.json.old.bad"), "someone else's");

        Assert.False(File.Exists(path));
        Assert.Equal(kept.Count, kept.Distinct().Count());
        var left = KeptCopies.Of(path);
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
            int n = i;
            writer.Write(PathOf("often.json"), System.Text.Encoding.UTF8.GetBytes("v" + n), e => { lock (results) results.Add($"often {n} {e?.Message ?? "ok"}"); });
        }
        Assert.True(writer.Pending > 0);
        gate.Set();
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));

        Assert.Equal(0, writer.Pending);
        Assert.Equal("first", File.ReadAllText(slow));
        Assert.Equal("v49", File.ReadAllText(PathOf("often.json")));
        Assert.Equal(2, writer.Written); // the waiting snapshots became one write
        Assert.Equal(51, results.Count);  // and every caller heard of it
        Assert.All(results, r => Assert.EndsWith("ok", r));
    }

    internal sealed class Pair { public int a; public int b; }

    [Fact]
    public void A_snapshot_written_often_is_never_torn_and_ends_with_the_newest_state()
    {
        var path = PathOf("pair.json");
        int state = 0;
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
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        var last = Bounce.Engine.Data.Json.Deserialize<Pair>(File.ReadAllText(path));
        Assert.Equal((300, 300), (last.a, last.b));
        Assert.Empty(torn);
    }

    [Fact]
    public void A_failed_background_write_reaches_its_caller_or_the_log_and_the_old_file_stays()
    {
        var writer = new BackgroundWriter();
        var path = PathOf("store.json");
        File.WriteAllText(path, "old");
        AtomicFile.BeforeStep = (s, _) => { if (s == WriteStep.Flush) throw new IOException("Input/output error"); };
        Exception? seen = null;
        writer.Write(path, "new"u8.ToArray(), e => seen = e);
        writer.Write(PathOf("other.json"), "x"u8.ToArray());
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));

        Assert.IsType<IOException>(seen);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Single(_log.Errors, e => e.Contains("other.json") && e.Contains("Input/output error"));
        Assert.Equal(2, writer.Failed);
    }
}
