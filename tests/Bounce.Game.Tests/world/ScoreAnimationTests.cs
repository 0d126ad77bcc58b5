/*
 * Drives the score display through its queue of changes. UpdateScore adds a change while the score
 * is shown, and a running routine takes it out, sets the text, punches the scale and, from two
 * points up, shows a plus label that waits and then fades. Each test gets its own runtime and
 * display; most call Shown_and_settled first, because changes made before the score is shown are
 * dropped. Tick moves one frame and Advance a span of time, and the expected values follow from
 * the timings set in the constructor.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class ScoreAnimationTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Runtime _rt;
    private readonly ScoreAnimationController _score;

    public ScoreAnimationTests()
    {
        _rt = new Runtime { RethrowExceptions = true };
        // The scene is registered with an empty builder, so the canvas and score display made
        // below are set up by the test itself.
        _rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => { });
        _rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The Parts' own timings; the rise is off so label positions stay put.
        _score = ScoreTemplates.CreateScoreDisplay(canvas, new ScoreDisplayLook { waitTime = 0.5f, hideTime = 0.12f, punchScaleTime = 0.2f });
    }

    public void Dispose() => _rt.Dispose();

    private void Advance(float seconds) => _rt.Advance(seconds, Frame);

    private string Shown => _score.scoreText!.text;
    private float Scale => _score.scoreTextRect!.transform.localScale.X;
    private static float Alpha(Text? t) => t!.color.a;
    private float Label1 => Alpha(_score.additionalScoreText1);
    private float Label2 => Alpha(_score.additionalScoreText2);

    private void Shown_and_settled()
    {
        _score.ShowScoreText();
        // Long enough for the fade-in to finish: the fade test reads an alpha of exactly 1 after
        // this call.
        Advance(0.8f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Every_change_punches_the_score_and_only_two_points_or_more_show_a_plus_label(int points, bool label)
    {
        Shown_and_settled();
        _score.UpdateScore(10 + points, points);
        _rt.Tick(Frame);
        Assert.Equal((10 + points).ToString(), Shown);

        // Up to 1.15 in 0.06 s, back to 1 by 0.2 s.
        float peak = 1f;
        // 15 frames are 0.25 s, which covers the whole 0.2 s punch. The top at 0.06 s falls
        // between two frames, so the measured peak may stay a little under 1.15.
        for (int i = 0; i < 15; i++)
        {
            _rt.Tick(Frame);
            peak = MathF.Max(peak, Scale);
        }
        Assert.InRange(peak, 1.12f, 1.15f);
        Assert.Equal(1f, Scale);

        Assert.Equal(label ? ScoreAnimationController.AdditionalTextAlpha : 0f, Label1, 3);
        if (label) Assert.Equal("+" + points, _score.additionalScoreText1!.text);
    }

    [Fact]
    public void A_lone_plus_label_stays_half_a_second_and_fades_in_a_little_over_a_tenth()
    {
        Shown_and_settled();
        _score.UpdateScore(7, 7);
        _rt.Tick(Frame);
        // Together with the tick this is about 0.49 s, just inside the 0.5 s wait. The next 0.08 s
        // lands within the 0.12 s fade, and the last 0.1 s goes past its end near 0.62 s.
        Advance(0.47f);
        Assert.Equal(0.65f, Label1, 3);
        Advance(0.08f);
        Assert.InRange(Label1, 0.01f, 0.64f);
        Advance(0.1f);
        Assert.Equal(0f, Label1);
        Assert.Empty(_score.queue);
    }

    [Fact]
    public void A_new_change_cuts_the_wait_short_and_the_other_label_shows_it()
    {
        Shown_and_settled();
        _score.UpdateScore(7, 7);
        _rt.Tick(Frame);
        Advance(0.1f);
        // The first label has waited only about 0.12 s of its 0.5 s here. A second change in the
        // queue makes it fade right away.
        _score.UpdateScore(12, 5);
        Advance(0.08f);
        // Fading at once, while the score still shows the first change.
        Assert.InRange(Label1, 0.01f, 0.6f);
        Assert.Equal("7", Shown);
        // Now 0.16 s have passed since the second change, more than the 0.12 s fade, so the
        // routine has moved on to the 12 and the second label.
        Advance(0.08f);
        Assert.Equal(0f, Label1);
        Assert.Equal("12", Shown);
        Assert.Equal("+5", _score.additionalScoreText2!.text);
        Assert.Equal(0.65f, Label2, 3);
        // Alone in the queue now: the full wait.
        Advance(0.45f);
        Assert.Equal(0.65f, Label2, 3);
        Advance(0.2f);
        Assert.Equal(0f, Label2);
    }

    [Fact]
    public void Plain_changes_queued_together_show_within_one_frame_and_the_last_one_stays()
    {
        Shown_and_settled();
        // One point shows no label, so there is nothing to wait for and the routine can work
        // through all three changes in a single frame.
        _score.UpdateScore(1, 1);
        _score.UpdateScore(2, 1);
        _score.UpdateScore(3, 1);
        _rt.Tick(Frame);
        Assert.Equal("3", Shown);
        Assert.Empty(_score.queue);
    }

    [Fact]
    public void Changes_are_queued_only_while_the_score_is_shown()
    {
        _score.UpdateScore(5, 5);
        Assert.Empty(_score.queue);
        Shown_and_settled();
        _score.HideScoreText();
        _score.UpdateScore(5, 5);
        Assert.Empty(_score.queue);
        // Time for the routine to notice the hide and end. The text stays at 0 because neither
        // change was queued.
        Advance(0.1f);
        Assert.False(_score.IsRoutineRunning);
        Assert.Equal("0", Shown);
    }

    [Fact]
    public void Showing_again_while_the_routine_runs_starts_no_second_one()
    {
        _score.ShowScoreText();
        _score.ShowScoreText();
        // Two routines would both take from the same queue, so the second show must keep the
        // running one.
        Assert.Equal(1, _rt.Routines.Count);
        _score.UpdateScore(1, 1);
        _rt.Tick(Frame);
        Assert.Equal("1", Shown);
        Assert.Empty(_score.queue);
    }

    [Fact]
    public void The_score_fades_in_on_show_and_a_show_during_the_hide_wins()
    {
        Assert.Equal(0f, Alpha(_score.scoreText));
        Shown_and_settled();
        Assert.Equal(1f, Alpha(_score.scoreText));

        _score.HideScoreText();
        Advance(0.5f);
        Assert.InRange(Alpha(_score.scoreText), 0.5f, 1f);
        // Revived before the two-second fade ended: the score comes back and stays.
        _score.ShowScoreText();
        // Two seconds reach past the point where the old hide fade would have ended; had it
        // survived, it would have pulled the alpha down again.
        Advance(2f);
        Assert.Equal(1f, Alpha(_score.scoreText));
        Assert.True(_score.IsRoutineRunning);
    }

    [Fact]
    public void Frames_between_changes_allocate_nothing()
    {
        Shown_and_settled();
        _score.UpdateScore(7, 7);
        // The text and label for the change are set up before measuring starts. The 40 frames that
        // follow are about 0.67 s and run through the rest of the wait and the fade.
        Advance(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) _rt.Tick(Frame); // waiting, then fading
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(ScoreAnimationController.PlusLabel(7), ScoreAnimationController.PlusLabel(7));
    }

    /// <summary>
    /// 255 and 256 sit on either side of an edge and 511 just before the next one; 5000 and -3
    /// check a large and a negative number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(511)]
    [InlineData(5000)]
    [InlineData(-3)]
    public void Score_text_is_the_number_across_block_edges(int score) =>
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), ScoreAnimationController.ScoreLabel(score));

    [Fact]
    public void Plain_landings_allocate_nothing_once_the_score_is_shown()
    {
        Shown_and_settled();
        // A first change warms up the display outside the measurement. The scores 301 to 339 that
        // follow stay between 256 and 511, so the measured loop crosses no block edge.
        _score.UpdateScore(300, 1);
        Advance(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 301; s < 340; s++)
        {
            _score.UpdateScore(s, 1);
            _rt.Tick(Frame);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("339", Shown);
    }
}
