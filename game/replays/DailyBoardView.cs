using System.Globalization;
using System.Text;
using Bounce.Engine;
using Bounce.Engine.UI;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// The main page's daily panel: the day's best, the player's place and the board's top 10, or
/// "offline" when the server does not answer. It asks for the board when it shows and redraws only
/// when the daily service has news.
/// </summary>
public sealed class DailyBoardView : Component
{
    public const int Shown = 10;
    public Text? text;
    private int _drawn = -1;

    protected override void OnEnable()
    {
        DailyService.Current?.RequestBoard();
        _drawn = -1;
    }

    protected override void Update()
    {
        var daily = DailyService.Current;
        if (daily == null || text == null || daily.Version == _drawn) return;
        _drawn = daily.Version;
        text.text = Describe(daily.Today, daily.BestScore(daily.Today), daily.Board, daily.Offline);
    }

    /// <summary>The panel's lines, in the player's language.</summary>
    public static string Describe(int today, int best, DailyBoard? board, bool offline)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(WordTable.Get("daily.title"));
        sb.Append('\n').Append(best >= 0 ? string.Format(c, WordTable.Get("daily.best"), best) : WordTable.Get("daily.none"));
        bool current = board != null && DailyChallenge.TryParseDay(today, out var d) && board.day == DailyChallenge.Iso(d);
        if (offline && !current) return sb.Append('\n').Append(WordTable.Get("daily.offline")).ToString();
        if (!current) return sb.ToString();
        if (board!.you is { } you) sb.Append("  ").Append(string.Format(c, WordTable.Get("daily.rank"), you.rank));
        int n = 0;
        foreach (var (rank, player, score) in board.top)
        {
            if (n++ == Shown) break;
            sb.Append('\n').Append(rank.ToString(c)).Append(".  ").Append(player).Append("  ").Append(score.ToString(c));
        }
        if (offline) sb.Append('\n').Append(WordTable.Get("daily.offline"));
        return sb.ToString();
    }
}
