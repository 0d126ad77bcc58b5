/*
 * Follows the player through death and back: the pop and model drift after spikes or a mob, the
 * plain end after a fall, and the revive that returns it to the run under a shield. Running
 * supplies a dressed player in an active run; a test then ends that run through a contact, a
 * direct OnPlayerDead call or a drop below the course, and advances time to watch what follows.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.Game.Tests.Player;

public class DeathAndReviveTests
{
    /// <summary>
    /// The player has to appear before the game starts. The velocity (3, -2) is set last as a
    /// marker: a death that animates replaces it with (0, 5), a fall leaves it.
    /// </summary>
    private static AppearanceRig Running()
    {
        var a = new AppearanceRig();
        a.Appear();
        GameController.StartGame();
        a.Step(3);
        a.player.rigidbodyRef!.velocity = new Vector2(3f, -2f);
        return a;
    }

    [Fact]
    public void A_mob_stops_the_ball_pops_it_up_and_its_model_drifts_away_from_the_camera()
    {
        using var a = Running();
        var p = a.player;
        var mob = a.rig.AddTrigger(GameTags.Mob, p.transform.position);

        p.OnTriggerContact(mob.GetComponent<Collider2D>()!);

        Assert.False(GameController.IsGameActive);
        Assert.Equal(DeathReason.Mob, a.game.lastDeathReson);
        Assert.NotNull(p.deathAnimation);
        var v = p.rigidbodyRef!.velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(5f, v.Y, 3);
        var model = p.graphicsTransformRef!;
        Assert.Equal(GameLayers.Default, model.gameObject.layer);

        // The drift covers about one unit of z in about a second: near 0.5 halfway, at least 0.9
        // after 1.1 s.
        a.Run(0.5f);
        Assert.InRange(model.position.Z, 0.4f, 0.6f);
        a.Run(0.6f);
        float last = model.position.Z;
        Assert.InRange(last, 0.9f, 1f);
        a.Run(0.5f);
        // Exact equality on purpose: by now the drift must have ended, not merely slowed down.
        Assert.Equal(last, model.position.Z);
        // The drift moves the model only away from the camera.
        Assert.Equal(p.transform.position.X, model.position.X, 3);
        Assert.Equal(p.transform.position.Y, model.position.Y, 3);
    }

    [Theory]
    [InlineData(DeathReason.Spikes, true, true)]
    [InlineData(DeathReason.Mob, true, false)]
    [InlineData(DeathReason.Falling, false, false)]
    public void Spikes_and_mobs_play_the_death_animation_a_fall_does_not(DeathReason reason, bool animated, bool spikesAchievement)
    {
        using var a = Running();
        var p = a.player;

        p.OnPlayerDead(reason);

        Assert.Equal(reason, a.game.lastDeathReson);
        Assert.Equal(animated, p.deathAnimation != null);
        Assert.Equal(animated ? new Vector2(0f, 5f) : new Vector2(3f, -2f), Round(p.rigidbodyRef!.velocity));
        Assert.Equal(spikesAchievement, a.Unlocked(PlayerController.SpikesDeathAchievement));
        // Half a second is enough to tell the cases apart, as a drifting model is then well past
        // 0.3.
        a.Run(0.5f);
        Assert.Equal(animated, p.graphicsTransformRef!.position.Z > 0.3f);
    }

    [Theory]
    [InlineData(false)]  // killed by a mob: still simulated, its model drifting
    [InlineData(true)]   // fallen out of the course: disabled and hidden
    public void A_revive_moves_the_player_in_and_puts_it_back_in_the_run_with_a_3_s_shield(bool fell)
    {
        using var a = Running();
        var p = a.player;
        var body = p.rigidbodyRef!;
        if (fell)
        {
            // y -5 lies below both limits, the one that ends the run and the lower one that
            // disables the body.
            body.position = new Vector2(6f, -5f);
            a.Step(3);
            Assert.Equal(DeathReason.Falling, a.game.lastDeathReson);
            Assert.False(body.simulated);
        }
        else
        {
            p.OnPlayerDead(DeathReason.Mob);
            a.Run(0.3f);
        }
        Assert.False(GameController.IsGameActive);
        // Spoils state and inertia so that the resets checked after the revive cannot pass by
        // accident.
        p.state = PlayerController.State.Accelerating;
        p.inertiaCoef = 1.6f;

        var target = new Vector3(12f, 2f, 0f);
        p.Revive(target);
        // Still on the way to x 12 at 0.4 s, and the run stays inactive until the player arrives.
        a.Run(0.4f);
        Assert.False(GameController.IsGameActive);
        Assert.InRange(p.transform.position.X, 7f, 11.5f);

        a.Run(0.44f);
        Assert.True(GameController.IsGameActive);
        Assert.True(body.simulated);
        Assert.True(p.skinHolder!.gameObject.activeSelf);
        Assert.Equal(target.X, p.transform.position.X, 2);
        Assert.Equal(target.Y, p.transform.position.Y, 2);
        Assert.Equal(Vector2.Zero, Round(body.velocity));
        Assert.Equal(PlayerController.State.Normal, p.state);
        Assert.Equal(1f, p.inertiaCoef);
        Assert.Null(p.deathAnimation);
        var model = p.graphicsTransformRef!;
        Assert.Equal(LayerMask.NameToLayer(GameLayers.Player), model.gameObject.layer);
        Assert.Equal(Vector3.Zero, model.localPosition);

        Assert.True(p.isShieldActive);
        // The shield counts from the arrival. Counted from the Revive call, 3 s would already be
        // over here, at 0.84 + 2.8 = 3.64 s.
        a.Run(2.8f);
        Assert.True(p.isShieldActive);
        a.Run(0.4f);
        Assert.False(p.isShieldActive);
    }

    [Fact]
    public void The_death_drift_allocates_nothing_per_frame()
    {
        using var a = Running();
        a.player.OnPlayerDead(DeathReason.Mob);
        // Lets the one-time allocations of the death itself happen before measuring. The counter
        // covers the current thread only, so the frames must run on it.
        a.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Rounding to three decimals lets whole vectors be compared with exact equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
