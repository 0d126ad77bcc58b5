/*
 * Checks what a portal entrance does to the player: the trip to its linked exit, a missing exit,
 * and the link's fate when the entrance is reused. The tests run in a PowerUpRig, where the player
 * hovers without gravity. Where contact matters, Enter hands the entrance's collider straight to
 * the player, and stepping the rig by 0.02 s frames plays out the trip.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

public class PortalTests
{
    private static (GameObject entrance, Portal exit) PortalPair(PowerUpRig r, Vector3 exitAt)
    {
        // The entrance stands at (100, 100), away from the hovering player, so the physics makes
        // no contact of its own and the trip starts only at Enter.
        var entrance = r.Trigger(GameTags.Portal, new Vector3(100f, 100f, 0f));
        var exitObject = new GameObject("PortalOut");
        exitObject.transform.position = exitAt;
        var exit = exitObject.AddComponent<Portal>();
        entrance.AddComponent<Portal>().otherSidePortal = exit;
        return (entrance, exit);
    }

    [Fact]
    public void The_player_travels_to_the_exit_in_0_5_s_out_of_the_simulation_then_is_pushed_down()
    {
        using var r = new PowerUpRig();
        var portals = new AchievementProgress { id = AchievementIds.Portals10, requiredState = 10 };
        // The progress file goes into the rig's data directory, which the rig deletes on Dispose.
        AchievementsManager.Install(r.rig.rt, new AchievementsManager(new[] { portals }, Path.Combine(r.rig.rt.DataDirectory, "achievements.json")));
        r.player.InitializeShield(); // so the visualiser is showing
        var exitAt = new Vector3(10f, 6f, 0f);
        var (entrance, _) = PortalPair(r, exitAt);
        // The rig leaves the state at Normal, so it is changed here to make the later check for
        // Normal prove that the portal reset it.
        r.player.state = PlayerController.State.HittedJumpPlatform;
        r.Hover(new Vector2(0f, 3f), new Vector2(4f, 2f));
        var model = r.player.skinHolder!.gameObject;
        var trail = r.player.trailTransform!.gameObject;
        var shieldVisual = r.visualiser.shieldAnimationObject!.transform;

        r.Enter(entrance);

        Assert.False(r.Body.simulated);
        Assert.False(model.activeSelf);
        Assert.False(trail.activeSelf);
        Assert.Equal(PlayerController.State.Normal, r.player.state);
        Assert.Equal(-20f, shieldVisual.localPosition.Z);
        Assert.Equal(1, portals.currentState);

        // 0.26 s is 13 steps, just past the middle of the 0.5 s trip. The wide range for X accepts
        // any easing between start and exit.
        r.Advance(0.26f);
        var halfway = r.player.transform.position;
        Assert.InRange(halfway.X, 1f, 9.5f);
        Assert.False(r.Body.simulated);

        // The body rejoining the simulation marks the arrival. The total includes the 0.26 s
        // already stepped, and the upper limit of 0.58 s leaves a few frames of slack.
        float took = 0.26f + r.StepUntil(() => r.Body.simulated, 1f);

        Assert.InRange(took, 0.5f, 0.58f);
        Assert.Equal(exitAt.X, r.Body.position.X, 3);
        Assert.Equal(exitAt.Y, r.Body.position.Y, 3);
        Assert.Equal(PlayerController.PortalExitImpulse, r.Body.velocity);
        Assert.True(model.activeSelf);
        Assert.True(trail.activeSelf);
        Assert.Equal(Vector3.Zero, shieldVisual.localPosition);
    }

    [Fact]
    public void A_portal_without_its_exit_is_passed_by()
    {
        using var r = new PowerUpRig();
        using var log = Log.Capture();
        var entrance = r.Trigger(GameTags.Portal, new Vector3(100f, 100f, 0f));
        entrance.AddComponent<Portal>();
        r.Hover(new Vector2(0f, 3f), new Vector2(4f, 2f));

        r.Enter(entrance);

        Assert.True(r.Body.simulated);
        // An unchanged velocity shows that the contact neither stopped nor pushed the player.
        Assert.Equal(new Vector2(4f, 2f), r.Body.velocity);
        Assert.Contains(log.Warnings, m => m.Contains("has no exit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recycled_entrance_forgets_its_exit()
    {
        using var r = new PowerUpRig();
        var (entrance, _) = PortalPair(r, new Vector3(10f, 6f, 0f));
        // Switching the object off and on stands for a trip through a pool. A link that survived
        // it would send the player to the exit of an earlier placement.
        entrance.SetActive(false);
        entrance.SetActive(true);
        Assert.Null(entrance.GetComponent<Portal>()!.otherSidePortal);
    }
}
