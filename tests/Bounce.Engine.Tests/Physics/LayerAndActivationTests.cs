/*
 * Checks which colliders may meet, through the layer matrix and through switching objects or
 * colliders on and off, and how the static Physics2D queries find them. Contact results are read
 * from the Recorder logs of a ball and a floor. Switching something off ends its contacts without
 * an exit, and a handler that does so also cancels callbacks of the same contact that are still to
 * come. Tests that rely on who is called first therefore depend on the order in which objects and
 * components are created.
 */
using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Tests.Physics;

public class LayerAndActivationTests
{
    [Fact]
    public void Layer_names_have_their_fixed_numbers()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        // Names are matched with regard to case, and an unknown one gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("player"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        LayerMask.Define(12, "Course");
        Assert.Equal(12, LayerMask.NameToLayer("Course"));
        // A mask has one bit per layer number: 256 for layer 8 plus 4096 for layer 12.
        Assert.Equal((1 << 8) | (1 << 12), LayerMask.GetMask("Player", "Course"));
    }

    [Theory]
    // ignore the pair, move the ball to "UI" (5) after ignoring, expected landing
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_layer_matrix_decides_which_solids_and_triggers_meet(bool ignorePlayerDefault, bool moveToUi, bool meets)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 2f, 0f);
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var ball = s.Ball(y: 3f);
        ball.go.layer = LayerMask.NameToLayer("Player");
        if (ignorePlayerDefault) Physics2D.IgnoreLayerCollision(8, 0);
        // The pair was set as (8, 0) and is read as (0, 8), so its order must not matter.
        Assert.Equal(ignorePlayerDefault, Physics2D.GetIgnoreLayerCollision(0, 8));
        // Only the pair 8 and 0 is ignored, so on layer 5 the ball meets the floor and the zone
        // again. The layer changes after the object was built and must still count.
        if (moveToUi) ball.go.layer = 5;

        s.Steps(80);
        // The ball falls from 3 through the zone at 2, which reports it without stopping it, and
        // then lands; when ignored it passes through both.
        Assert.Equal(meets, ball.log.Count("enter:Floor") == 1);
        Assert.Equal(meets, ball.log.Count("tenter:Zone") == 1);
        Assert.Equal(meets, ball.rb.position.Y > 0f);
        Assert.Equal(meets, floor.log.Events.Count > 0);
    }

    /// <summary>
    /// The contact can be cut from either side, and by the whole object or by its collider alone;
    /// the four ways must behave alike.
    /// </summary>
    public enum Switch { FloorObject, FloorCollider, BallObject, BallCollider }

    [Theory]
    [InlineData(Switch.FloorObject)]
    [InlineData(Switch.FloorCollider)]
    [InlineData(Switch.BallObject)]
    [InlineData(Switch.BallCollider)]
    public void Switching_off_mid_contact_ends_it_silently_and_switching_on_starts_afresh(Switch what)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Ball(y: 0.5f);
        s.Steps(5);
        Assert.Equal(1, ball.log.Count("enter"));
        // Removes the first landing from the logs, so that what follows contains only events
        // caused by the switching.
        ball.log.Events.Clear(); floor.log.Events.Clear();

        Set(what, floor, ball, false);
        s.Steps(1);
        Set(what, floor, ball, true);
        // Still overlapping after one step off: the contact starts again, with no exit for the old one.
        s.Steps(1);
        Assert.Equal(new[] { "enter:Floor" }, ball.log.Events);
        Assert.Equal(new[] { "enter:Ball" }, floor.log.Events);
        s.Steps(3);
        Assert.Equal(0, ball.log.Count("exit") + floor.log.Count("exit"));
        // The new enter used up one step, so the three steps after it give three stays.
        Assert.Equal(3, ball.log.Count("stay"));
    }

    /// <summary>
    /// Applies one of the four switches to the floor or the ball; the same call with on set to true
    /// undoes it.
    /// </summary>
    private static void Set(Switch what, (GameObject go, BoxCollider2D box, Recorder log) floor,
        (GameObject go, Rigidbody2D rb, CircleCollider2D circle, Recorder log) ball, bool on)
    {
        switch (what)
        {
            case Switch.FloorObject: floor.go.SetActive(on); break;
            case Switch.FloorCollider: floor.box.enabled = on; break;
            case Switch.BallObject: ball.go.SetActive(on); break;
            default: ball.circle.enabled = on; break;
        }
    }

    [Fact]
    public void An_object_pooled_away_by_a_handler_hears_nothing_more_of_that_delivery()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(y: 1.5f);  // created first: its side is delivered first
        var floor = s.Floor();
        var second = floor.go.AddComponent<Recorder>();
        // Here c.gameObject is the floor, the other side, which has not been called yet. Both of
        // its recorders must stay silent.
        ball.log.Entered = c => c.gameObject.SetActive(false);

        s.StepUntil(() => ball.log.Count("enter") == 1);
        Assert.Empty(floor.log.Events);
        Assert.Empty(second.Events);
        // The floor remains off, so further steps bring neither an exit nor a second enter.
        s.Steps(5);
        Assert.Equal(new[] { "enter:Floor" }, ball.log.Events);
    }

    [Fact]
    public void A_handler_deactivating_its_own_object_stops_its_later_components()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(y: 1.5f);
        var floor = s.Floor();
        // Added after the ball's own recorder, so its turn comes later in the same delivery, when
        // the object is already inactive.
        var later = ball.go.AddComponent<Recorder>();
        ball.log.Entered = _ => ball.go.SetActive(false);

        s.StepUntil(() => ball.log.Count("enter") == 1);
        Assert.Empty(later.Events);
        Assert.Empty(floor.log.Events); // the floor's side comes after the ball's and the pair is gone
        s.Steps(3);
        Assert.Equal(new[] { "enter:Floor" }, ball.log.Events);
        Assert.Empty(floor.log.Events);
    }

    [Fact]
    public void Queries_find_colliders_by_point_circle_and_ray()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor(width: 4f);
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 3f, 0f);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        // The queries look into the physics world, so one step runs first to bring the new
        // colliders into it.
        s.Steps(1);

        Assert.Same(floor.box, Physics2D.OverlapPoint(new Vector2(1f, -0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, -0.5f)));
        // The centre is outside the floor, but the corner at (2, 0) is about 0.36 away, less than
        // the radius of 0.5.
        Assert.Same(floor.box, Physics2D.OverlapCircle(new Vector2(2.3f, 0.2f), 0.5f));
        var hit = Physics2D.Raycast(new Vector2(0f, 10f), -Vector2.UnitY);
        // The ray comes down from y = 10 and reaches the zone around y = 3 before the floor.
        Assert.Same(trigger, hit.collider);
        Physics2D.queriesHitTriggers = false;
        hit = Physics2D.Raycast(new Vector2(0f, 10f), -Vector2.UnitY);
        Assert.Same(floor.box, hit.collider);
        // With triggers left out, the ray runs on to the floor's top at y = 0, so the distance is
        // 10 and the normal points back up.
        Assert.Equal(10f, hit.distance, 3);
        Assert.Equal(Vector2.UnitY, hit.normal);
        // A hit converts to bool and is false when the ray meets nothing, as it does going up from
        // here.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 10f), Vector2.UnitY));
    }
}
