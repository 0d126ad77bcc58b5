/*
 * Checks the sequence that brings the ball on screen: hidden and without physics under a flash,
 * then growing past full size, settling, and finally losing the flash. The tests build an
 * AppearanceRig, whose gravity is off by default, and sample the player at chosen times after its
 * first frame. Times are counted from that first Step, so a change to the animation's durations
 * moves the sample points used here.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.Game.Tests.Player;

public class AppearingTests
{
    [Fact]
    public void The_ball_waits_hidden_under_the_flash_then_grows_past_its_size_and_settles()
    {
        using var a = new AppearanceRig();
        var p = a.player;
        var flash = p.playerApperingParticle!.gameObject;
        a.Step();

        Assert.False(p.isFirstTapPerformed);
        Assert.False(p.rigidbodyRef!.simulated);
        Assert.False(p.skinHolder!.gameObject.activeSelf);
        Assert.False(p.trailTransform!.gameObject.activeSelf);
        Assert.True(flash.activeSelf);
        Assert.Equal(p.transform.position, flash.transform.position);

        a.Run(0.9f);
        Assert.False(p.rigidbodyRef.simulated);

        // Shown again, from nothing, up to 1.4 and back to 1.
        float peak = 0f, smallest = float.MaxValue;
        // The counter only bounds the wait to about 20 steps; if the ball never came back, the
        // visibility checks after the loop would fail instead of the test hanging.
        int frames = 0;
        while (!p.rigidbodyRef.simulated && frames++ < 20) a.Step();
        Assert.True(p.skinHolder.gameObject.activeSelf);
        Assert.True(p.trailTransform.gameObject.activeSelf);
        // The scale is read before each step so that the first visible frame, the smallest one, is
        // included. At 0.02 s a step the 18 samples cover 0.36 s, enough for growing and settling
        // but short of the flash's half second.
        for (int i = 0; i < 18; i++)
        {
            float s = p.transform.localScale.X;
            peak = MathF.Max(peak, s);
            smallest = MathF.Min(smallest, s);
            a.Step();
        }
        Assert.True(smallest < 0.2f, $"smallest scale {smallest}");
        Assert.Equal(1.4f, peak, 2);
        Assert.Equal(Vector3.One, p.transform.localScale);
        Assert.True(p.isAnimationActive);

        // The flash goes half a second after the ball is back.
        Assert.True(flash.activeSelf);
        // Brings the time since the ball returned to about 0.66 s, past the half second.
        a.Run(0.3f);
        Assert.False(flash.activeSelf);
    }

    [Theory]
    [InlineData(0.5f, true)]    // under the flash: the physics step has used the tap before the ball grows
    [InlineData(1.06f, false)]  // while it grows
    [InlineData(1.2f, false)]   // while it settles
    public void A_tap_still_pending_ends_the_animation_at_full_size_without_feeding_the_animator(float startAfter, bool animatorFed)
    {
        using var a = new AppearanceRig();
        var p = a.player;
        a.Step();
        a.Run(startAfter);
        GameController.StartGame();
        // Tops the total up to 1.5 s whatever the start time was, for example 1.06 + 0.44, so the
        // three cases are compared at the same moment.
        a.Run(1.5f - startAfter);

        Assert.Equal(Vector3.One, p.transform.localScale);
        Assert.True(p.rigidbodyRef!.simulated);
        Assert.Equal(animatorFed, p.isAnimationActive);
    }

    [Fact]
    public void A_skin_changed_while_the_ball_waits_to_appear_stays_hidden_until_it_appears()
    {
        using var a = new AppearanceRig();
        a.Step();
        a.Run(0.4f);
        PlayerController.SelectSkin(a.fancy);
        a.Step();
        // Read after the skin change, because the fancy skin brings its own trail and an earlier
        // reference could point to the replaced one.
        var trail = a.player.trailTransform!.gameObject;
        Assert.False(trail.activeSelf);
        Assert.False(a.player.skinHolder!.gameObject.activeSelf);
        a.Run(1f);
        Assert.True(trail.activeSelf);
        Assert.True(a.player.skinHolder.gameObject.activeSelf);
    }

    [Fact]
    public void The_appearing_colours_follow_the_skin()
    {
        using var a = new AppearanceRig();
        a.Step();
        var sparks = a.player.playerAppearAbsopsionSparcsParticle!.colorOverLifetime;
        var circle = a.player.playerAppearCircleParticle!.colorOverLifetime;
        Assert.True(sparks.enabled && circle.enabled);
        Assert.Equal(AppearanceRig.PlainColor.b, sparks.color.Evaluate(0.5f).b, 3);
        Assert.Equal(AppearanceRig.PlainColor.b, circle.color.Evaluate(0.5f).b, 3);
        // The sparks fade in, alpha 0 to 1, while the circle fades out: 0.2 at the start, 0.1 at
        // 30 percent and 0 at the end.
        Assert.Equal((0f, 1f), (sparks.color.Evaluate(0f).a, sparks.color.Evaluate(1f).a));
        Assert.Equal(0.2f, circle.color.Evaluate(0f).a, 3);
        Assert.Equal(0.1f, circle.color.Evaluate(0.3f).a, 3);
        Assert.Equal(0f, circle.color.Evaluate(1f).a, 3);
    }
}
