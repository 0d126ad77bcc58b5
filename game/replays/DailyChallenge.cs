using System.Globalization;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// The day's run: one seed per calendar day in UTC, the same for every player and worked out on the
/// device, so it needs no server. A daily run's scene is built from that seed's generator state.
/// </summary>
public static class DailyChallenge
{
    /// <summary>yyyyMMdd of a day.</summary>
    public static int DayNumber(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.ToUniversalTime());

    public static bool TryParseDay(int dayNumber, out DateOnly day)
    {
        day = default;
        int y = dayNumber / 10000, m = dayNumber / 100 % 100, d = dayNumber % 100;
        if (y < 2000 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        day = new DateOnly(y, m, d);
        return true;
    }

    /// <summary>"yyyy-MM-dd", as the leaderboard names a day.</summary>
    public static string Iso(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseIso(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day) && day.Year >= 2000;

    /// <summary>The day's seed: a fixed mix of its number, the same on every machine and build.</summary>
    public static int SeedOf(DateOnly day)
    {
        ulong z = (ulong)DayNumber(day) * 0x9E3779B97F4A7C15UL + 0xDA1E5EEDUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(uint)(z ^ (z >> 31));
    }
}
