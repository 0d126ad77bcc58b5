/*
 * Exercises an appender that takes rented records, encodes them and adds them to a file in the
 * order they were handed over. Each test rents a line, fills it and appends it, then disposes the
 * appender before reading the file. That order matters: `Dispose` must not return until the
 * waiting records are on the disk, or the reads would miss them.
 */
using System.Buffers;
using System.Text;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public sealed class BackgroundAppenderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-appends", Guid.NewGuid().ToString("N"));

    private sealed class Line { public string text = ""; }

    public BackgroundAppenderTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void Encode(Line line, IBufferWriter<byte> output)
    {
        // One chosen text fails, so a test can place a bad record between good ones.
        if (line.text == "bad") throw new FormatException("cannot be encoded");
        output.Write(Encoding.UTF8.GetBytes(line.text + "\n"));
    }

    [Fact]
    public void A_record_that_cannot_be_encoded_is_dropped_alone_and_told()
    {
        var failures = new List<string>();
        var path = Path.Combine(_dir, "lines.txt");
        // The list is locked because the failure callback may run on another thread than the test.
        var appender = new BackgroundAppender<Line>(path, 1 << 20, Encode, e => { lock (failures) failures.Add(e.Message); });
        foreach (var text in new[] { "one", "bad", "two", "three" })
        {
            var line = appender.Rent();
            line.text = text;
            appender.Append(line);
        }
        appender.Dispose();

        Assert.Equal(new[] { "one", "two", "three" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "cannot be encoded" }, failures);
    }

    [Fact]
    public void Records_handed_over_after_a_dispose_are_still_written()
    {
        var path = Path.Combine(_dir, "lines.txt");
        var appender = new BackgroundAppender<Line>(path, 1 << 20, Encode, e => throw e);
        // Round 1 rents and appends after round 0 has disposed the same appender, so it must take
        // up work again and add to the file instead of replacing it.
        for (int round = 0; round < 2; round++)
        {
            var line = appender.Rent();
            line.text = $"round {round}";
            appender.Append(line);
            appender.Dispose();
        }
        Assert.Equal(new[] { "round 0", "round 1" }, File.ReadAllLines(path));
    }
}
