/*
 * Checks that a replay survives encoding and decoding, that unusable files are refused with a
 * problem and a reason instead of an exception, and that frame times and daily seeds are exact
 * enough to replay a run. Sample builds the replay the format tests start from. Decode returns
 * null on refusal and reports why through its out parameters. The frame tests rest on a whole-unit
 * scale in which a sixtieth of a second is 16 units.
 */
using Bounce.Game.Replays;
using System.Text;
using Bounce.Engine;
using Bounce.Tests.Support;
using CsCheck;

namespace Bounce.Game.Tests.Replays;

public class ReplayFormatTests
{
    /// <summary>
    /// The default 36000 frames of 16 units make ten minutes: at 960 units a second, 576000 units
    /// are 600 seconds.
    /// </summary>
    private static Replay Sample(int frames = 36000)
    {
        var r = new Replay
        {
            random = GameRandom.StateOf(42),
            clock = new ClockState(151.25, 152.5, 151.24, 152.48, 0.0133f, 1f),
            day = 20270104,
            screenWidth = 1280, screenHeight = 720,
            showMenu = false, skinId = 3, score = 173, distance = 592.8734f,
            playedAt = new DateTime(2027, 1, 4, 17, 9, 8, DateTimeKind.Utc),
        };
        for (int i = 0; i < frames; i++) r.frameUnits.Add(16);
        r.events.Add(new ReplayEvent(40, ReplayEventKind.StartByClick));
        for (int f = 60; f < frames - 10; f += 37) r.events.Add(new ReplayEvent(f, ReplayEventKind.Tap));
        r.events.Add(new ReplayEvent(900, ReplayEventKind.Pause));
        r.events.Add(new ReplayEvent(960, ReplayEventKind.Resume));
        // Pause and Resume were appended after the taps, while a replay keeps its events in frame
        // order. No two events here share a frame, so the unstable sort has one possible result.
        r.events.Sort((a, b) => a.frame.CompareTo(b.frame));
        return r;
    }

    [Fact]
    public void A_ten_minute_replay_reads_back_as_it_was_in_a_few_kilobytes()
    {
        var r = Sample();
        // A window's uneven frames: mostly 16 units, now and then 15 or 17.
        for (int i = 0; i < r.frameUnits.Count; i += 7) r.frameUnits[i] = 15 + i % 3;
        var bytes = ReplayFormat.Encode(r);
        // With 36000 frames, even one byte a frame would break the 8 KB limit, so the encoding has
        // to exploit the repetition.
        Assert.InRange(bytes.Length, 1, 8 * 1024);

        var back = ReplayFormat.Decode(bytes, out var problem, out var reason);
        Assert.Equal((ReplayProblem.None, ""), (problem, reason));
        Assert.NotNull(back);
        Assert.Equal((r.random, r.clock, r.day, r.screenWidth, r.screenHeight, r.showMenu, r.skinId, r.score, r.distance, r.playedAt),
            (back.random, back.clock, back.day, back.screenWidth, back.screenHeight, back.showMenu, back.skinId, back.score, back.distance, back.playedAt));
        Assert.Equal(r.frameUnits, back.frameUnits);
        Assert.Equal(r.events, back.events);
        // A fresh sample is measured because the uneven frames above leave r one unit short of 600
        // seconds, which six decimals would show.
        Assert.Equal(600.0, Sample().Seconds, 6);
    }

    [Fact]
    public void Another_versions_file_is_refused_naming_both_versions()
    {
        var r = Sample(100);
        // The version travels inside the encoded bytes, so changing it before Encode is enough to
        // make the file foreign.
        r.gameVersion = "bounce-1999.1";
        ReplayFormat.Decode(ReplayFormat.Encode(r), out var problem, out var reason);
        Assert.Equal(ReplayProblem.OtherVersion, problem);
        Assert.Equal($"the replay was made by version bounce-1999.1 (format 1); this is {ReplayFormat.GameVersion}", reason);
    }

    [Theory]
    [InlineData("", "this is not a replay file")]
    [InlineData("{\"score\":173}", "this is not a replay file")]
    [InlineData("BNCR", "this is not a replay file")]
    public void Other_files_are_not_replays(string text, string expected)
    {
        Assert.Null(ReplayFormat.Decode(Encoding.UTF8.GetBytes(text), out var problem, out var reason));
        Assert.Equal((ReplayProblem.Malformed, expected), (problem, reason));
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_before_it_is_read()
    {
        // One byte over the limit is the smallest refused size. The array holds nothing but zeros,
        // so TooLarge instead of Malformed shows that length is judged before content.
        Assert.Null(ReplayFormat.Decode(new byte[ReplayFormat.MaxBytes + 1], out var problem, out _));
        Assert.Equal(ReplayProblem.TooLarge, problem);
    }

    [Fact]
    public void Damaged_files_are_refused_with_a_reason_or_read_as_a_valid_replay_never_thrown()
    {
        var valid = ReplayFormat.Encode(Sample(600));
        // Returning false fails the property, and so does an exception from Decode. A refusal
        // needs a problem and a non-empty reason on one line; a success has to pass the checks on
        // events and frame lengths.
        FileMutations.Bytes(valid).Sample(m =>
        {
            var r = ReplayFormat.Decode(m.bytes, out var problem, out var reason);
            if (r == null) return problem != ReplayProblem.None && reason.Length > 0 && !reason.Contains('\n');
            // What reads is a replay the player can play: events inside the frames, in order.
            for (int i = 0; i < r.events.Count; i++)
                if (r.events[i].frame >= r.FrameCount || (i > 0 && r.events[i].frame < r.events[i - 1].frame)) return false;
            return r.frameUnits.TrueForAll(u => u is >= 1 and <= FrameTime.MaxUnits);
        }, iter: 2000);
    }

    [Theory]
    [InlineData(1f / 60f, 16)]
    [InlineData(1f / 120f, 8)]
    [InlineData(1f / 30f, 32)]
    [InlineData(0.0167f, 0)]
    [InlineData(0f, 0)]
    public void Frame_lengths_are_kept_only_when_they_are_whole_units(float seconds, int units)
    {
        Assert.Equal(units, FrameTime.UnitsOf(seconds));
        // Compared without a tolerance: a kept length has to convert back to the very same float.
        if (units > 0) Assert.Equal(seconds, FrameTime.Seconds(units));
    }

    [Fact]
    public void Rounded_frame_times_keep_pace_with_real_time()
    {
        var ft = new FrameTime();
        long total = 0;
        // Alone, these lengths are 16.416 and 15.744 units and both round to 16. That would add up
        // to 100 seconds against a real 99.8, far outside the 2 ms allowed, so Next has to carry
        // the rounding remainder from frame to frame.
        for (int i = 0; i < 6000; i++) total += ft.Next(i % 3 == 0 ? 0.0171 : 0.0164);
        double real = 2000 * 0.0171 + 4000 * 0.0164;
        Assert.InRange(total / (double)FrameTime.UnitsPerSecond, real - 0.002, real + 0.002);
    }

    [Fact]
    public void The_days_seed_is_the_same_everywhere_and_differs_from_day_to_day()
    {
        var day = new DateOnly(2027, 1, 4);
        Assert.Equal(DailyChallenge.SeedOf(day), DailyChallenge.SeedOf(new DateOnly(2027, 1, 4)));
        Assert.NotEqual(DailyChallenge.SeedOf(day), DailyChallenge.SeedOf(day.AddDays(1)));
        // One minute before midnight UTC still belongs to the same day.
        Assert.Equal(day, DailyChallenge.Today(new DateTime(2027, 1, 4, 23, 59, 0, DateTimeKind.Utc)));
        // 29 February exists in 2024 but not in 2023, so the date itself is checked and not just
        // its digits.
        Assert.True(DailyChallenge.TryParseDay(20240229, out _));
        Assert.False(DailyChallenge.TryParseDay(20230229, out _));
    }
}
