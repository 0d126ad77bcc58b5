/*
 * Plays one scripted daily run headless through AppMain.Run, then checks what it left on disk. The
 * script is written into a temp folder along with the data folder, and the makers' server is a
 * local address that refuses connections. The run should leave one replay in the store and one in
 * the outbox. The kept one is then decoded, matched against its day and seed, and verified by
 * ReplayVerifier.
 */
using System.Text;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game.Replays;

namespace Bounce.App.Tests;

/// <summary>The Daily button through the real app, with the board's server out of reach.</summary>
public sealed class DailyRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-daily-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Log.ToConsole is static, so it is switched off here and put back in Dispose; otherwise the
    /// setting would leak into later tests.
    /// </summary>
    public DailyRunTests() { Log.ToConsole = false; Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        Log.ToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_daily_run_plays_the_days_course_and_waits_in_the_outbox_while_the_server_is_out_of_reach()
    {
        var s = new StringBuilder("until privacy 600\nclick agree\nuntil main 600\nwait 30\nclick daily\nuntil run 600\n");
        for (int i = 0; i < 80; i++) s.Append("wait 45\nkey Space\n");
        s.Append("until results 3000\nquit\n");
        var script = Path.Combine(_dir, "daily.txt");
        File.WriteAllText(script, s.ToString());
        var data = Path.Combine(_dir, "data");
        // Port 9 (discard) has no listener: every send fails at once.
        Assert.Equal(0, AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "20000", "--script", script, "--data-dir", data, "--makers-server", "http://127.0.0.1:9" }, stderr: new StringWriter()));

        var kept = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName), "*-daily*.replay");
        var waiting = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName, DailyService.OutboxFolder), "*.replay");
        Assert.Single(kept);
        Assert.Single(waiting);
        // Decode gives null and a reason for a file it rejects; throwing with that reason shows
        // why in the test output.
        var replay = ReplayFormat.Decode(File.ReadAllBytes(kept[0]), out _, out var reason) ?? throw new InvalidDataException(reason);
        // Today's, or yesterday's for a run across midnight (UTC).
        Assert.True(DailyChallenge.TryParseDay(replay.day, out var day));
        Assert.InRange(day, DailyChallenge.Today(DateTime.UtcNow).AddDays(-1), DailyChallenge.Today(DateTime.UtcNow));
        Assert.False(replay.showMenu);
        // The seed comes from the day stored in the replay, not from the clock, so this also holds
        // for a run that crossed midnight.
        Assert.Equal(GameRandom.StateOf(DailyChallenge.SeedOf(day)), replay.random);
        Assert.True(replay.track.Count > 10, "the ghost's path is kept");
        var outcome = ReplayVerifier.Verify(replay, Assets.DefaultRoot);
        Assert.True(outcome.Matched, outcome.Reason);
    }
}
