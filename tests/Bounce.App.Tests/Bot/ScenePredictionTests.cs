/*
 * Takes a prediction from a live scene and then lets the real player fly on, to see whether both
 * end alike. Each test builds a rig, runs one frame, and reads the player's motion view, the
 * course and the rules at that same moment. Only after the simulator has flown does the rig
 * advance, until the player's bounce count changes.
 */
using System.Numerics;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.App.Tests.Bot;

/// <summary>The course read from a scene, and flights through its triggers, against the real player.</summary>
public sealed class ScenePredictionTests
{
    [Theory]
    [InlineData("energy field")]
    [InlineData("portal")]
    [InlineData("plain")]
    public void The_landing_after_a_trigger_on_the_way_is_where_the_player_lands(string trigger)
    {
        using var rig = new BotRig(r =>
        {
            // The first ground ends with column 1 and the next starts at column 12. Falling from
            // 2.5 to a centre height of 0.25 takes about 0.68 s at gravity 9.81, or 2 units at
            // speed 3, so without a trigger the ball misses the ground.
            r.AddPlatform(-2, 0f, 4);
            r.AddPlatform(12, 0f, 10);
            if (trigger == "energy field") AddTrigger(GameTags.EnergyField, new Vector2(2f, 1f), new Vector2(0.8f, 4f));
            if (trigger == "portal")
            {
                // The exit is made first so that the entrance can refer to it. Only the entrance
                // has the portal tag and a link to the other side.
                var exit = AddTrigger("Untagged", new Vector2(15f, 4f), new Vector2(0.6f, 1f)).AddComponent<Portal>();
                AddTrigger(GameTags.Portal, new Vector2(1.2f, 1.6f), new Vector2(0.6f, 1f)).AddComponent<Portal>().otherSidePortal = exit;
            }
        }, new Vector3(0f, 2.5f, 0f));
        rig.StartInFlight(new Vector2(0f, 2.5f), new Vector2(3f, 0f));
        rig.Frames(1);

        var view = rig.player.GetMotionView();
        // The scene must be read before the rig advances, or the course would belong to a later
        // moment than the ball's state.
        var course = new CourseModel();
        course.Read(rig.rt, view.position.X);
        var rules = BallRules.From(view, 0f, rig.player.middleStateHits, Time.fixedDeltaTime);
        var predicted = new FlightSimulator().Fly(course, rules, BallState.From(view, Time.timeSinceLevelLoad), -1, 0f, 400);

        int bounces = rig.player.bouncesAmount;
        // A changed bounce count marks the landing. A ball that falls never bounces, so the loop
        // also stops when the game is lost.
        for (int i = 0; i < 400 && rig.player.bouncesAmount == bounces && rig.game.isGameActive; i++) rig.Frames(1);
        var landed = rig.player.transform.position;

        if (trigger == "plain") Assert.Equal(FlightEnd.Fall, predicted.end);
        else
        {
            Assert.Equal(FlightEnd.Landed, predicted.end);
            Assert.InRange(predicted.contact.X, landed.X - 0.15f, landed.X + 0.15f);
        }
        // The game must still be on exactly when a landing was predicted, which also covers the
        // plain case.
        Assert.Equal(predicted.end == FlightEnd.Landed, rig.game.isGameActive);
    }

    /// <summary>One collider spans plain and jump pieces: the piece under the landing decides its bounce, for the game and the prediction alike.</summary>
    [Theory]
    [InlineData(1.1f, PlatformType.Normal)]
    [InlineData(3.1f, PlatformType.Jump)]
    [InlineData(5.1f, PlatformType.Normal)]
    public void On_a_run_of_mixed_kinds_the_landing_is_typed_by_the_piece_under_it(float x, PlatformType expected)
    {
        var N = PlatformType.Normal;
        var J = PlatformType.Jump;
        // The pieces fill columns 0 to 6, with the jump pieces in 3 and 4. So x 3.1 lies over a
        // jump piece, and 1.1 and 5.1 over plain ones.
        using var rig = new BotRig(r => r.AddRun(0, 0f, N, N, N, J, J, N, N), new Vector3(x, 1.5f, 0f));
        // With no sideways speed the ball drops straight down, so it lands on the piece under its
        // start.
        rig.StartInFlight(new Vector2(x, 1.5f), Vector2.Zero);
        rig.Frames(1);

        var view = rig.player.GetMotionView();
        var course = new CourseModel();
        course.Read(rig.rt, view.position.X);
        var rules = BallRules.From(view, 0f, rig.player.middleStateHits, Time.fixedDeltaTime);
        var predicted = new FlightSimulator().Fly(course, rules, BallState.From(view, Time.timeSinceLevelLoad), -1, 0f, 400);

        int bounces = rig.player.bouncesAmount;
        for (int i = 0; i < 400 && rig.player.bouncesAmount == bounces; i++) rig.Frames(1);

        Assert.Equal(FlightEnd.Landed, predicted.end);
        Assert.Equal(expected, predicted.type);
        // The kind of platform shows in the player's state after the bounce, so the state is
        // checked in the game and in the prediction.
        var state = expected == PlatformType.Jump ? PlayerController.State.HittedJumpPlatform : PlayerController.State.Normal;
        Assert.Equal(state, rig.player.CurrentState);
        Assert.Equal(state, predicted.after.state);
        Assert.Equal(rig.Body.velocity.Y, predicted.after.velocity.Y, 0.5f);
    }

    /// <summary>
    /// The box has no offset, so the given point is its centre: the field at (2, 1) with size 0.8
    /// by 4 spans 1.6 to 2.4 across and -1 to 3 in height. The object is returned so that a caller
    /// can add a Portal to it.
    /// </summary>
    private static GameObject AddTrigger(string tag, Vector2 at, Vector2 size)
    {
        var go = new GameObject(tag);
        go.tag = tag;
        go.transform.position = new Vector3(at.X, at.Y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }
}
