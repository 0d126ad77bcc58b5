/*
 * Starts the app several times on one data folder with a chosen date and reads the daily reward
 * claims back from its log file. State saved by one run is what the next run finds, so the order
 * of the Run calls is the scenario under test. A last theory feeds in flag combinations that must
 * be refused with exit code 2 and a message on stderr.
 */
using System.Text.RegularExpressions;
using Bounce.App;
using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>The framework demo started as a person starts it, headless, on chosen days.</summary>
public sealed class FrameworkDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-fdemo-" + Guid.NewGuid().ToString("N"));

    public FrameworkDemoTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Fails the test on a nonzero exit, showing the app's stderr, so callers may ignore the
    /// returned status.
    /// </summary>
    private int Run(string today, string open)
    {
        var err = new StringWriter();
        int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "20", "--data-dir", _dir, "--host", "none",
            "--framework-demo", "--today", today, "--open", open }, stderr: err);
        Assert.True(status == 0, $"exit {status}: {err}");
        return status;
    }

    /// <summary>
    /// Reads the whole log, so the result covers the claims of the runs made so far in this test,
    /// in the order written.
    /// </summary>
    private string[] Claims() =>
        Regex.Matches(File.ReadAllText(Path.Combine(_dir, AppMain.LogFileName)), @"Daily reward: day \d+ claimed\.").Select(m => m.Value).ToArray();

    [Fact]
    public void A_day_is_claimed_once_across_restarts_and_a_clock_set_back_and_the_next_day_gives_the_next_reward()
    {
        Run("2026-12-20", "claim");
        Run("2026-12-20", "claim");
        Run("2026-12-19", "claim");
        Assert.Equal(new[] { "Daily reward: day 1 claimed." }, Claims());
        // Four days after the first claim the reward is day 2, not day 5: skipped days do not
        // advance the count.
        Run("2026-12-24", "claim");
        Assert.Equal(new[] { "Daily reward: day 1 claimed.", "Daily reward: day 2 claimed." }, Claims());
        Assert.DoesNotContain("[error]", File.ReadAllText(Path.Combine(_dir, AppMain.LogFileName)));
    }

    [Fact]
    public void A_claim_under_a_clock_set_years_ahead_does_not_lock_the_reward_until_that_date()
    {
        Run("2099-01-01", "claim");
        // The saved claim date now lies decades ahead of today. This run must still claim day 2,
        // and the repeat on the same date must add nothing.
        Run("2026-12-20", "claim");
        Run("2026-12-20", "claim");
        Assert.Equal(new[] { "Daily reward: day 1 claimed.", "Daily reward: day 2 claimed." }, Claims());
        var log = File.ReadAllText(Path.Combine(_dir, AppMain.LogFileName));
        Assert.Contains("claimDate 2099-01-01 is more than a day after today (2026-12-20): the clock was wrong", log);
        Assert.DoesNotContain("[error]", log);
    }

    [Theory]
    [InlineData("--today 2026-12-20", "--today needs --framework-demo")]
    [InlineData("--framework-demo --today 20/12/2026", "--today must be a date written yyyy-MM-dd")]
    [InlineData("--framework-demo --demo", "choose one")]
    [InlineData("--framework-demo --open garden", "--open")]
    public void Demo_flags_that_do_not_fit_exit_2_with_one_line(string line, string message)
    {
        // Calls AppMain.Run directly because the Run helper insists on exit code 0.
        var err = new StringWriter();
        Assert.Equal(2, AppMain.Run(("--headless --data-dir " + _dir + " " + line).Split(' '), stderr: err));
        Assert.Contains(message, err.ToString());
    }
}
