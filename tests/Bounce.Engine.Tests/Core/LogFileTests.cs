/*
 * Runs Log.MoveAsideIfLarge against real files in a temporary folder, around a limit of 100 bytes.
 */
namespace Bounce.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bounce-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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

        // At 101 bytes the old copy is overwritten and the log is gone; at exactly 100 both files
        // stay. At 0 no log was written, and none may appear.
        Assert.Equal(moved ? new string('x', bytes) : "older", File.ReadAllText(path + ".1"));
        Assert.Equal(!moved && bytes > 0, File.Exists(path));
        if (File.Exists(path)) Assert.Equal(bytes, new FileInfo(path).Length);
    }
}
