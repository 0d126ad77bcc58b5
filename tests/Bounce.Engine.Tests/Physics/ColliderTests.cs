/*
 * Checks that a collider's shape in the world follows its size, offset, scale, parents and
 * position, including changes made while it is switched off. The bounds tests read the result
 * without a step. The others drop a ball of radius 0.5 towards a floor whose top is at y = 0 and
 * judge by the landing: a ball that is held rests near y = 0.5, one that is missed falls below the
 * floor.
 */
using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Half extents are size * scale / 2 and the offset is scaled too. In the second row, size (2,
    /// 1) gives half extents (2, 1.5) and offset (0.5, -1) becomes (1, -3), hence (-1, -4.5) to (3,
    /// -1.5). In the third, the quarter turn swaps (1, 1.5) into (1.5, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector2, Vector2, float, Vector2, Vector2> Boxes => new()
    {
        // position, size, offset, rotation z, expected min, expected max (scale (2, 3) throughout)
        { new Vector3(1f, 1f, 5f), new Vector2(1f, 1f), Vector2.Zero, 0f, new Vector2(0f, -0.5f), new Vector2(2f, 2.5f) },
        { new Vector3(0f, 0f, 0f), new Vector2(2f, 1f), new Vector2(0.5f, -1f), 0f, new Vector2(-1f, -4.5f), new Vector2(3f, -1.5f) },
        { new Vector3(0f, 0f, 0f), new Vector2(1f, 1f), Vector2.Zero, 90f, new Vector2(-1.5f, -1f), new Vector2(1.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Bounds_of_a_box_follow_scale_offset_and_rotation(Vector3 position, Vector2 size, Vector2 offset, float angle, Vector2 min, Vector2 max)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Box");
        go.transform.position = position;
        go.transform.localScale = new Vector3(2f, 3f, 1f);
        go.transform.rotation = Mathf.Euler(0f, 0f, angle);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.offset = offset;

        var b = box.bounds;
        Assert.Equal(min.X, b.min.X, 4); Assert.Equal(min.Y, b.min.Y, 4);
        Assert.Equal(max.X, b.max.X, 4); Assert.Equal(max.Y, b.max.Y, 4);
        // The box is flat, but its bounds keep the depth of the transform, 5 in the first row.
        Assert.Equal(position.Z, b.center.Z);
        Assert.Equal((max.X - min.X) * 0.5f, b.extents.X, 4);
    }

    [Fact]
    public void Bounds_of_a_circle_use_the_larger_scale_and_a_parent()
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localScale = new Vector3(1f, 4f, 1f);
        var go = new GameObject("Coin");
        go.transform.SetParent(parent.transform, false);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        var b = circle.bounds;
        // The parent's larger scale, 4, applies to both axes, so the radius is 0.25 * 4 = 1 around
        // x = 10.
        Assert.Equal(new Vector3(9f, -1f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 2f, 0f), b.size);
        Assert.True(circle.OverlapPoint(new Vector2(10f, 0.9f)));
        // This point is inside the bounds but about 1.13 from the centre, so the test must use the
        // circle and not its box.
        Assert.False(circle.OverlapPoint(new Vector2(10.8f, 0.8f)));
    }

    /// <summary>
    /// The ball covers x from 1 to 2. A floor of width 1 ends at 0.5 and misses it, width 4 reaches
    /// 2, and an offset of 1.5 puts the narrow floor exactly beneath it.
    /// </summary>
    [Theory]
    // floor width, offset x, lands
    [InlineData(1f, 0f, false)]
    [InlineData(4f, 0f, true)]
    [InlineData(1f, 1.5f, true)]
    public void A_floor_resized_or_shifted_at_run_time_catches_the_ball(float width, float offsetX, bool lands)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor(width: 1f);
        floor.box.enabled = false;
        var ball = s.Ball(x: 1.5f, y: 1.5f);
        s.Steps(2);
        // What the course builder does: size and shift a disabled collider, then enable it.
        floor.box.size = new Vector2(width, 1f);
        floor.box.offset = new Vector2(offsetX, 0f);
        floor.box.enabled = true;
        s.Steps(60);
        Assert.Equal(lands, ball.log.Count("enter") == 1);
        Assert.Equal(lands, ball.rb.position.Y > 0f);
    }

    [Fact]
    public void A_pooled_floor_resized_between_uses_is_solid_over_its_new_width_only_and_costs_no_allocation()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor(width: 1f);
        var ball = s.Ball(x: 1.5f, y: 1.5f);
        // Without gravity the ball hovers while the floor is being swapped, so the fall starts
        // only once the new width is in place.
        ball.rb.gravityScale = 0f;
        s.Steps(2);

        // What a pool does with a course piece: off, resized, on again.
        void Reuse(float width)
        {
            floor.go.SetActive(false);
            floor.box.size = new Vector2(width, 1f);
            floor.go.SetActive(true);
        }

        Reuse(4f);
        ball.rb.gravityScale = 1f;
        s.StepUntil(() => ball.log.Count("enter") == 1, 100);
        Assert.True(ball.rb.position.Y > 0.4f);

        ball.rb.position = new Vector2(1.5f, 1.5f);
        ball.rb.velocity = Vector2.Zero;
        // Lets the world take in the ball's jump before measuring, so that its cost is not counted
        // as the floor's.
        s.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first Reuse has already run this path once; the measured one covers just the switch,
        // the resize and one step, and is read before the later steps and checks.
        Reuse(1f);
        s.Steps(1);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        s.Steps(60);
        Assert.True(ball.rb.position.Y < -1f, "the narrowed floor must not hold the ball");
        Assert.Equal(0, spent);
    }

    [Fact]
    public void A_pooled_static_collider_moved_while_inactive_is_found_where_it_was_put()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor(width: 1f);
        var ball = s.Ball(x: 5f, y: 1.5f);
        ball.rb.gravityScale = 0f;
        s.Steps(2);
        floor.go.SetActive(false);
        // Keeps the top at y = 0 and moves the floor from x = 0 to directly under the ball at x =
        // 5.
        floor.go.transform.position = new Vector3(5f, -0.5f, 0f);
        floor.go.SetActive(true);
        ball.rb.gravityScale = 1f;
        s.StepUntil(() => ball.log.Count("enter") == 1, 100);
        Assert.True(ball.rb.position.Y > 0.4f);
    }

    [Fact]
    public void A_collider_added_before_its_body_moves_with_the_body()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0f, 2f, 0f);
        var circle = go.AddComponent<CircleCollider2D>();
        s.Steps(1);
        Assert.Null(circle.attachedRigidbody);
        var rb = go.AddComponent<Rigidbody2D>();
        // The link is there at once, with no step between adding the body and reading it.
        Assert.Same(rb, circle.attachedRigidbody);
        s.Steps(100);
        Assert.Equal(0.5f, go.transform.position.Y, 1);
    }
}
