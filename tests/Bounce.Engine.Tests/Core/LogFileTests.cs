namespace Bounce.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bounce-log-").FullName;

    public void Dispose()
    {
        Log.SetFile(null);
        Log.openFile = static path => Bounce.Engine.Storage.DataLinks.OpenAppend(path);
        Directory.Delete(_dir, recursive: true);
    }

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
        Assert.Equal(!moved && bytes > 0, File.Exists(path));
        if (File.Exists(path)) Assert.Equal(bytes, new FileInfo(path).Length);
    }

    [Fact]
    public void A_full_disk_drops_log_lines_without_throwing_and_the_log_says_how_many_once_there_is_room()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full
        var path = Path.Combine(_dir, "bounce.log");
        bool full = true;
        Log.openFile = p => full ? new FileStream("/dev/full", FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)
                                 : Bounce.Engine.Storage.DataLinks.OpenAppend(p);
        Log.SetFile(path);
        Log.Info("lost one");
        Log.Warning("lost two");
        Assert.Equal(2, Log.DroppedLines);

        full = false;
        Log.Info("kept");
        Log.Info("kept again");
        Log.SetFile(null);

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
        using var log = Log.Capture();

        Log.SetFile(path);
        Log.Info("ours");
        Log.SetFile(null);

        Assert.Equal("theirs", File.ReadAllText(outside));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("ours", File.ReadAllText(path));
        Assert.Contains("was a link", File.ReadAllText(path));
        Assert.Single(log.Warnings, w => w.Contains("was a link"));
    }
}
