/*
 * Checks how a sequence places tweens, callbacks and gaps on one timeline and plays them as a
 * unit. Tests build a sequence through the Tweens factory, step the fixture's clock with
 * rt.Advance, then compare the driven values, a trace of callbacks and isActive with hand-worked
 * times. Advances add up within a test, so an expected value depends on the sum of the earlier
 * steps. The later tests cover restart, looping, delay, ownership of child tweens, killing and a
 * destroyed target.
 */
using System.Numerics;
using Bounce.Engine.Tests.Core;
using Bounce.Engine.Tweening;

namespace Bounce.Engine.Tests.Tweening;

public class SequenceTests : EngineFixture
{
    [Fact]
    public void Appended_tweens_play_one_after_another_and_joined_ones_together()
    {
        var go = new GameObject("text");
        float alpha = 1f;
        var trace = new List<string>();
        var s = Tweens.Sequence()
            .Append(Tweens.Scale(go.transform, 1.2f, 0.5f).SetEase(Ease.InCirc))
            .Append(Tweens.Scale(go.transform, 1f, 0.2f).SetEase(Ease.OutCirc))
            .Join(Tweens.Float(0f, 1f, 0.2f, _ => trace.Add("joined")).OnComplete(() => trace.Add("joined done")))
            .AppendCallback(() => trace.Add("settled"))
            .Append(Tweens.Alpha(1f, 0f, 0.3f, a => alpha = a))
            .OnComplete(() => trace.Add("done"));
        // The appended lengths count, 0.5 + 0.2 + 0.3 = 1. The joined tween shares the 0.2 s slot
        // and the callback takes no time.
        Assert.Equal(1f, s.duration, 4);

        rt.Advance(0.45f);
        Assert.True(go.transform.localScale.X > 1f && go.transform.localScale.X < 1.2f);
        Assert.DoesNotContain("joined", trace);
        rt.Advance(0.3f); // 0.75
        Assert.Equal(new Vector3(1f), go.transform.localScale);
        // The joined setter adds an entry per update, so those are filtered out to leave the order
        // of the two callbacks: the joined tween completes before the callback placed at 0.7 runs.
        Assert.Equal(new[] { "joined done", "settled" }, trace.Where(x => x != "joined"));
        Assert.InRange(alpha, 0.6f, 0.99f); // the fade began at 0.7
        rt.Advance(0.3f);
        Assert.Equal(0f, alpha);
        Assert.Equal("done", trace[^1]);
        Assert.False(s.isActive);
    }

    /// <summary>
    /// The sequence lasts 1 s, so 1.5 restarts it after its end and 0.3 restarts it inside the
    /// first scale.
    /// </summary>
    [Theory]
    [InlineData(1.5f)] // finished and dropped by the manager
    [InlineData(0.3f)] // still running: starts over
    public void A_restarted_sequence_plays_as_a_new_one_from_where_its_target_is_now_without_allocating(float playedBefore)
    {
        var go = new GameObject("text");
        float alpha = -1f;
        var trace = new List<string>(8);
        Action settled = () => trace.Add("settled"), done = () => trace.Add("done");
        var s = Tweens.Sequence()
            .Append(Tweens.Scale(go.transform, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(settled)
            .Append(Tweens.Float(1f, 0f, 0.5f, a => alpha = a).SetEase(Ease.Linear))
            .OnComplete(done);
        rt.Advance(playedBefore);
        trace.Clear();

        // Moving the target makes the start value visible: halfway to 2 is 1 from the new scale of
        // 0, but would be 1.5 from the old scale of 1.
        go.transform.localScale = Vector3.Zero;
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Restart();
        rt.Advance(0.25f, 1f / 64f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1f, go.transform.localScale.X, 3); // from 0 (taken again), halfway to 2
        Assert.Empty(trace);
        rt.Advance(0.5f); // 0.75
        Assert.Equal(new[] { "settled" }, trace);
        // The float starts at 0.5 and lasts 0.5 s, so at 0.75 it is halfway from 1 to 0.
        Assert.Equal(0.5f, alpha, 2);
        rt.Advance(0.5f);
        Assert.Equal(new[] { "settled", "done" }, trace);
        Assert.Equal(0f, alpha);
        Assert.False(s.isActive);
    }

    [Fact]
    public void A_tween_in_a_sequence_cannot_be_restarted_on_its_own()
    {
        var child = Tweens.Float(0f, 1f, 1f, _ => { });
        Tweens.Sequence().Append(child);
        // Once appended, the child's time belongs to the sequence, so Restart throws instead of
        // moving it out of step.
        Assert.Throws<InvalidOperationException>(child.Restart);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_tweens_and_repeats_its_callbacks()
    {
        float v = -1f;
        int calls = 0;
        var s = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.Float(0f, 1f, 0.5f, x => v = x).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(3);
        rt.Advance(0.25f, 1f / 64f);
        Assert.Equal(0.5f, v, 2);
        // A loop is 0.5 s of tween plus 0.5 s of interval. At 1.25 the second loop is 0.25 s in,
        // so v is 0.5 again and the callback has run twice.
        rt.Advance(1f, 1f / 64f); // 1.25: second loop, a quarter in
        Assert.Equal(0.5f, v, 2);
        Assert.Equal(2, calls);
        rt.Advance(2f, 1f / 64f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, v);
        Assert.False(s.isActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        float v = -1f;
        Tweens.Sequence().Append(Tweens.Float(2f, 4f, 1f, x => v = x).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // The second loop runs backwards: at 1.5 it is halfway from 4 to 2, which gives 3, and
        // past 2 s it rests on the start value.
        rt.Advance(1.5f, 1f / 64f);
        Assert.Equal(3f, v, 2);
        rt.Advance(1f, 1f / 64f);
        Assert.Equal(2f, v);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_the_sequence_honours_its_delay()
    {
        float a = 0f, b = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, 1f, x => a = x))
            .Insert(0.5f, Tweens.Float(0f, 1f, 1f, x => b = x).SetEase(Ease.Linear))
            .SetDelay(0.5f);
        // The inserted tween ends last, at 0.5 + 1 = 1.5, and the delay is not part of the
        // duration. At 1.25 the sequence is 0.75 s in and b 0.25 s in.
        Assert.Equal(1.5f, s.duration, 4);
        rt.Advance(1.25f, 1f / 64f);
        Assert.Equal(0.25f, b, 2);
        rt.Advance(1f, 1f / 64f);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_a_tween_joins_only_one_sequence()
    {
        float v = 0f;
        var inner = Tweens.Float(0f, 1f, 1f, x => v = x);
        var s = Tweens.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        rt.Advance(0.2f);
        float held = v;
        s.Kill();
        rt.Advance(1f);
        Assert.Equal(held, v);
        // The count also covers the empty sequence made by the rejected Append above, which must
        // be gone too.
        Assert.Equal(0, Runtime.Current.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_skips_only_that_tween()
    {
        var go = new GameObject("g");
        float v = 0f;
        bool done = false;
        Tweens.Sequence()
            .Append(Tweens.Move(go.transform, new Vector3(1, 0, 0), 0.5f))
            .Append(Tweens.Float(0f, 1f, 0.5f, x => v = x))
            .OnComplete(() => done = true);
        rt.Advance(0.1f);
        go.DestroyImmediate();
        // The clock reaches 1.1, past the full 1 s length, so the second tween and the completion
        // are due even if the lost move keeps its slot.
        rt.Advance(1f);
        Assert.Equal(1f, v);
        Assert.True(done);
        Assert.Empty(log.Errors);
    }
}
