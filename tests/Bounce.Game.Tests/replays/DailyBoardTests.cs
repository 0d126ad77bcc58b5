/*
 * Checks the daily board at its two ends: the server's JSON parsed by DailyService, and the panel
 * text built by DailyBoardView. Parsing must give plain values, shorten long names and throw on a
 * reply of another shape. The panel cases share one twelve-row board and differ in best score,
 * board presence and connection.
 */
using Bounce.Game.Replays;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.Replays;

public sealed class DailyBoardTests : GameSceneFixture
{
    /// <summary>
    /// The panel test looks its expected lines up in the word table, so the table is loaded before
    /// the test body runs.
    /// </summary>
    public DailyBoardTests() => WordTable.Load();

    [Fact]
    public void The_servers_board_reads_back_and_a_reply_of_another_shape_throws()
    {
        var board = DailyService.Parse("{\"day\":\"2027-01-04\",\"top\":[{\"rank\":1,\"player\":\"a1b2c3d4\",\"score\":40},{\"rank\":2,\"player\":\"" + new string('x', 500) + "\",\"score\":12}],\"you\":{\"rank\":2,\"player\":\"ffff0000\",\"score\":12}}");
        Assert.Equal("2027-01-04", board.day);
        Assert.Equal((1, "a1b2c3d4", 40), board.top[0]);
        Assert.Equal(16, board.top[1].player.Length); // a hostile name is cut
        Assert.Equal((2, 12), board.you);
        Assert.Null(DailyService.Parse("{\"day\":\"2027-01-04\",\"top\":[],\"you\":null}").you);
        Assert.ThrowsAny<Exception>(() => DailyService.Parse("{\"top\":7}"));
        Assert.ThrowsAny<Exception>(() => DailyService.Parse("[]"));
    }

    public static TheoryData<int, bool, bool, string[], string[]> Panels => new()
    {
        // best, board of today, offline: lines shown, lines not shown
        { -1, false, true, new[] { "daily.none", "daily.offline" }, new[] { "1." } },
        { 23, true, false, new[] { "23", "1.  a1b2c3d4  40", "10.  p10  31" }, new[] { "11.", "daily.offline" } },
        { 23, true, true, new[] { "1.  a1b2c3d4  40", "daily.offline" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_daily_panel_shows_the_best_the_top_ten_and_the_place_or_offline(int best, bool haveBoard, bool offline, string[] shown, string[] hidden)
    {
        var top = new List<(int, string, int)> { (1, "a1b2c3d4", 40) };
        // Row i scores 41 - i, so row 10 reads 31. Rows 11 and 12 exist only to be left out.
        for (int i = 2; i <= 12; i++) top.Add((i, "p" + i, 41 - i));
        var board = haveBoard ? new DailyBoard("2027-01-04", top, (4, 23)) : null;
        var text = DailyBoardView.Describe(20270104, best, board, offline);
        // A word may hold a placeholder, which the panel fills in; only the part before the first
        // brace can be compared.
        foreach (var s in shown) Assert.Contains(s.StartsWith("daily.") ? WordTable.Get(s).Split('{')[0].Trim() : s, text);
        foreach (var s in hidden) Assert.DoesNotContain(s.StartsWith("daily.") ? WordTable.Get(s) : s, text);
    }
}
