/*
 * Checks how a trail collects points while its object moves, drops them by age and limits them by
 * capacity. Each test moves a GameObject, runs frames through the Runtime so the trail can sample
 * the position, then reads the points back. Index 0 is the oldest point and the last index the
 * newest.
 */
using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Records_each_frame_and_drops_points_older_than_its_time()
    {
        var go = new GameObject("Ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.1f;
        trail.minVertexDistance = 0.01f;
        // Each step of 0.1 exceeds minVertexDistance, so distance never holds a point back; the
        // last step, i = 19, leaves the ball at 1.9.
        for (int i = 0; i < 20; i++)
        {
            go.transform.position = new Vector3(i * 0.1f, 0, 0);
            _rt.Tick(0.02f);
        }
        // 0.1 s at 0.02 s a frame keeps about six points, the newest at the ball.
        Assert.InRange(trail.positionCount, 5, 6);
        Assert.Equal(1.9f, trail.GetPosition(trail.positionCount - 1).X, 4);
        Assert.True(trail.GetPosition(0).X < trail.GetPosition(trail.positionCount - 1).X);
    }

    [Fact]
    public void A_still_emitter_adds_no_points_and_not_emitting_adds_none()
    {
        var go = new GameObject("Ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 10f;
        // The first frame records one point; after that the object has moved less than the minimum
        // distance, so half a second adds nothing.
        _rt.Advance(0.5f);
        Assert.Equal(1, trail.positionCount);

        trail.emitting = false;
        go.transform.position = new Vector3(3, 0, 0);
        _rt.Tick(0.02f);
        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void The_ring_keeps_the_newest_points_without_growing()
    {
        var go = new GameObject("Ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.capacity = 8;
        // 30 frames of 0.02 s last 0.6 s, so no point expires and only the capacity drops points:
        // of x = 0..29 the last eight, 22..29, remain.
        trail.time = 100f;
        for (int i = 0; i < 30; i++) { go.transform.position = new Vector3(i, 0, 0); _rt.Tick(0.02f); }
        Assert.Equal(8, trail.positionCount);
        Assert.Equal(22f, trail.GetPosition(0).X);
        Assert.Equal(29f, trail.GetPosition(7).X);

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
