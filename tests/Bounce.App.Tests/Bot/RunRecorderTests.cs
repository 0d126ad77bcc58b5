/*
 * Plays one lost run and the start of a second in a bot rig, with a RunRecorder attached to each
 * batch of frames, then reads the JSON report back. The test moves the ball and sets the combo by
 * hand between batches, so each value in the report has a known cause.
 */
using System.Numerics;
using System.Text.Json;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;

namespace Bounce.App.Tests.Bot;

public sealed class RunRecorderTests
{
    [Fact]
    public void The_report_lists_each_run_with_its_end_level_and_best_combo_and_the_totals()
    {
        // The platform covers the start, and a pooled level border at x 2 gives the ball something
        // to pass on its way to level 2.
        using var rig = new BotRig(r =>
        {
            r.AddPlatform(-1, 0f, 3);
            var border = GameObject.CreateTemplate("LevelBorder");
            border.tag = GameTags.LevelBorder;
            Runtime.Current.Pools.CreatePool(PoolNames.LevelBorder, border, 2).GetPooledObject(new Vector3(2f, 0f, 0f), true);
        });
        var recorder = new RunRecorder();
        // These frames come before the game starts: they count in the total but make no run.
        rig.Frames(2, recorder: recorder);
        GameController.StartGame();
        rig.Frames(5, recorder: recorder);
        rig.player.combo = 4;
        // Puts the ball beyond the border at x 2 while the combo is 4. The combo is set back to 1
        // afterwards, so the report must keep the highest value and not the last.
        rig.Body.position = new Vector2(3f, 1f);
        rig.Frames(2, recorder: recorder);
        rig.player.combo = 1;
        // Far below the platform, which ends the run as a fall near x 3.5.
        rig.Body.position = new Vector2(3.5f, -3f);
        rig.Frames(2, recorder: recorder);
        // The next run is still on when the report is written.
        GameController.RestartGame(false);
        rig.Frames(2, recorder: recorder);
        GameController.StartGame();
        rig.Frames(1, recorder: recorder);

        var path = Path.Combine(rig.rt.DataDirectory, "report.json");
        recorder.WriteReport(path, 3);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // The batches add up to 2 + 5 + 2 + 2 + 2 + 1 = 14, including the frames outside a run.
        Assert.Equal(14, root.GetProperty("frames").GetInt64());
        Assert.Equal(14 / 60.0, root.GetProperty("simulatedSeconds").GetDouble(), 2);
        // This is the 3 passed to WriteReport, not a count the recorder made.
        Assert.Equal(3, root.GetProperty("errors").GetInt32());
        var runs = root.GetProperty("runs");
        Assert.Equal(2, runs.GetArrayLength());
        var lost = runs[0];
        Assert.Equal("Falling", lost.GetProperty("deathReason").GetString());
        Assert.InRange(lost.GetProperty("maxX").GetSingle(), 3f, 3.6f);
        Assert.Equal(2, lost.GetProperty("levelNumber").GetInt32());
        Assert.Equal(4, lost.GetProperty("maxCombo").GetInt32());
        Assert.Equal(0, lost.GetProperty("score").GetInt32());
        Assert.Equal(0, lost.GetProperty("revives").GetInt32());
        Assert.InRange(lost.GetProperty("seconds").GetDouble(), 4 / 60.0, 10 / 60.0);
        Assert.Equal(3.5f, lost.GetProperty("deathX").GetSingle(), 0.2f);
        Assert.InRange(lost.GetProperty("deathY").GetSingle(), -3.5f, -2f);
        var open = runs[1];
        // A run still open has no death, so the reason and position are written as null and not
        // left out. Its level is 1 again after the restart.
        Assert.Equal(JsonValueKind.Null, open.GetProperty("deathReason").ValueKind);
        Assert.Equal(JsonValueKind.Null, open.GetProperty("deathX").ValueKind);
        Assert.Equal(1, open.GetProperty("levelNumber").GetInt32());
    }
}
