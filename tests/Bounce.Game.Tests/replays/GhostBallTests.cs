/*
 * Replays a recorded path through GhostBall and checks its position frame by frame. The runOn
 * callback holds the ball back, and each tick after that moves it half a sample.
 */
using System.Numerics;
using Bounce.Game.Replays;

namespace Bounce.Game.Tests.Replays;

public sealed class GhostBallTests : GameSceneFixture
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_ghost_waits_for_the_run_flies_its_path_without_allocating_and_goes_where_its_run_ended()
    {
        var replay = new Replay();
        // Ten samples, two frames apart: x climbs by 1 a sample, y alternates.
        for (int i = 0; i < 10; i++) { replay.track.Add(i); replay.track.Add(i % 2); }
        var ghost = GhostBall.Create(replay)!;
        bool on = false;
        ghost.runOn = () => on;
        rt.Tick(Frame);
        Assert.False(ghost.Ball!.activeSelf);

        on = true;
        rt.Tick(Frame); // the run's first frame: half way to the second sample
        Assert.True(ghost.Ball.activeSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), ghost.transform.position);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten run frames at two per sample reach sample 5, where x is 5 and y is 5 % 2 = 1.
        for (int i = 0; i < 9; i++) rt.Tick(Frame);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(5f, 1f, 0f), ghost.transform.position);

        // Sample 9 is reached at frame 18, so frame 20 lies past the end and the ball is hidden.
        for (int i = 0; i < 10; i++) rt.Tick(Frame);
        Assert.False(ghost.Ball.activeSelf);
    }

    [Fact]
    public void A_replay_without_a_path_has_no_ghost() => Assert.Null(GhostBall.Create(new Replay()));
}
