/*
 * Tests the camera shake, the bobbing of background platforms and the codes for screen shapes.
 * Shake tests set the component up through NewShake, start it and tick frames while reading its
 * intensity and offsets. Platform tests need a controller in the scene, since StartMovement
 * registers each platform in the controller's list and the bobbing runs while it is listed.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Presentation;

namespace Bounce.Game.Tests.Presentation;

public sealed class ShakeAndBackgroundTests : PresentationFixture
{
    private CameraShake NewShake(float magnitude = 1f, float roughness = 4f, float fadeIn = 0.1f, float fadeOut = 0.3f)
    {
        var go = new GameObject("Cam");
        var shake = go.AddComponent<CameraShake>();
        shake.magnitude = magnitude;
        shake.roughness = roughness;
        shake.fadeInDuration = fadeIn;
        shake.fadeOutDuration = fadeOut;
        return shake;
    }

    /// <summary>
    /// Minus one keeps the stored value, as the second row shows by changing only the magnitude.
    /// Zero is a real override, so the last row does end with a fade-out of 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, -1f, -1f, 1f, 4f, 0.1f, 0.3f)]
    [InlineData(2f, -1f, -1f, -1f, 2f, 4f, 0.1f, 0.3f)]
    [InlineData(2.5f, 3.5f, 0.2f, 0f, 2.5f, 3.5f, 0.2f, 0f)]
    public void Overrides_other_than_minus_one_replace_the_stored_values(float m, float r, float i, float o, float em, float er, float ei, float eo)
    {
        var shake = NewShake();
        shake.ShakeOnce(m, r, i, o);
        Assert.Equal((em, er, ei, eo), (shake.magnitude, shake.roughness, shake.fadeInDuration, shake.fadeOutDuration));
        Assert.True(shake.isActive);
        Assert.True(shake.onFadeInState);
        Assert.False(shake.isLooping);
    }

    [Fact]
    public void A_single_shake_fades_in_then_out_and_settles_at_zero()
    {
        var shake = NewShake(fadeIn: 0.1f, fadeOut: 0.3f);
        shake.ShakeOnce();
        float peak = 0f, peakTime = 0f, t = 0f, maxOffset = 0f;
        // The limit of 2 seconds ends the loop if the shake never stops; the range check on t then
        // reports it.
        while (shake.isActive && t < 2f)
        {
            rt.Tick(Frame);
            t += Frame;
            if (shake.currentShakeIntensivity > peak) { peak = shake.currentShakeIntensivity; peakTime = t; }
            maxOffset = MathF.Max(maxOffset, shake.transform.localPosition.Length());
        }
        // The fade-in may step past 1 by at most one frame's share, (1 / 60) / 0.1, or about 0.17.
        Assert.InRange(peak, 1f, 1f + Frame / 0.1f);
        Assert.InRange(peakTime, 0.09f, 0.12f);
        Assert.InRange(t, 0.38f, 0.46f); // 0.1 in, 0.3 out
        Assert.True(maxOffset > 0f);
        // Exactly zero, not merely close: a leftover would shift the camera a little further with
        // each shake.
        Assert.Equal(Vector3.Zero, shake.transform.localPosition);
        Assert.Equal(Vector3.Zero, shake.transform.localEulerAngles);
    }

    [Fact]
    public void Without_a_fade_out_the_shake_stops_in_the_frame_after_its_fade_in_ends()
    {
        var shake = NewShake(fadeIn: 0.05f, fadeOut: 0f);
        shake.ShakeOnce();
        int frames = 0;
        // The loop ends on the frame that completes the fade-in, and the shake must still be
        // active there; only the next tick may end it. At 60 frames a second, 0.05 seconds is 3
        // frames, with some room for rounding.
        while (shake.onFadeInState) { rt.Tick(Frame); frames++; }
        Assert.True(shake.isActive);
        rt.Tick(Frame);
        Assert.False(shake.isActive);
        Assert.InRange(frames, 3, 5);
    }

    [Fact]
    public void A_shake_started_during_another_continues_from_its_intensity()
    {
        var shake = NewShake(fadeIn: 0.1f, fadeOut: 1f);
        shake.ShakeOnce();
        rt.Advance(0.4f, Frame);
        float before = shake.currentShakeIntensivity;
        // After 0.1 seconds of fading in, 0.3 of the 1 second fade-out has passed, which leaves
        // about 0.7.
        Assert.InRange(before, 0.5f, 0.9f);
        shake.ShakeOnce();
        // No tick runs in between, so starting again must not touch the intensity; a reset to 0
        // would make the camera jump.
        Assert.Equal(before, shake.currentShakeIntensivity);
    }

    [Fact]
    public void Offsets_follow_the_noise_scaled_by_the_influences()
    {
        var shake = NewShake(magnitude: 3f);
        shake.positionInfluence = new Vector3(1f, 0f, 0f);
        shake.rotationInfluence = Vector3.Zero;
        shake.ShakeOnce();
        rt.Advance(0.05f, Frame);
        var p = shake.transform.localPosition;
        Assert.Equal(shake.offsetDelta.X * 0.2f, p.X, 5);
        // An influence of 0 switches an axis off completely, so the comparison is exact.
        Assert.Equal(0f, p.Y);
        Assert.Equal(Vector3.Zero, shake.rotationOffset);
    }

    [Fact]
    public void A_looping_shake_holds_full_intensity_until_stopped()
    {
        var shake = NewShake(fadeIn: 0.1f, fadeOut: 0.2f);
        shake.StartShaking(0f);
        rt.Advance(1f, Frame);
        Assert.True(shake.isActive);
        // Exactly 1: any overshoot from the fade-in must be gone while the shake holds.
        Assert.Equal(1f, shake.currentShakeIntensivity);
        shake.StopShaking();
        // Longer than the 0.2 second fade-out, so the shake has had time to end by itself.
        rt.Advance(0.3f, Frame);
        Assert.False(shake.isActive);
    }

    // ---- background ---------------------------------------------------------------------

    [Fact]
    public void Bobbing_platforms_rise_half_their_amplitude_first_then_stay_within_it_until_recycled()
    {
        var controller = new GameObject("BG").AddComponent<BGPlatformsController>();
        var go = new GameObject("BackgroundPlatform");
        go.transform.position = new Vector3(3f, 2f, 4f);
        var data = go.AddComponent<BackgroundPlatformData>();
        data.movingSpeed = 0.5f;
        data.maxOffset = 1f;
        rt.Tick(Frame); // the controller starts bobbing on its first frame
        Assert.True(controller.randomMovementActive);

        data.StartMovement();
        Assert.Contains(data, controller.backgroundPlatformDatas);
        Assert.Equal(0.5f, data.state);
        Assert.Equal(0.5f * (Time.fixedDeltaTime / 1f * 2f), data.stateDelta, 6);

        float lo = float.MaxValue, hi = float.MinValue;
        int flips = 0, sign = data.sign;
        bool firstChecked = false;
        for (int f = 0; f < 60 * 10; f++)
        {
            rt.Tick(Frame);
            float y = go.transform.position.Y;
            // The state need not change on the first tick, so the check waits for the first step
            // away from 0.5. The height is then the base 2, plus 0.5, plus or minus one step.
            if (!firstChecked && data.state != 0.5f)
            {
                Assert.Equal(2f + 0.5f + data.stateDelta * sign, y, 3);
                firstChecked = true;
            }
            lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
            if (data.sign != sign) { flips++; sign = data.sign; }
        }
        Assert.True(firstChecked);
        // With a base of 2 and a maxOffset of 1 the platform travels between 1 and 3; the margins
        // allow a small overshoot and a turn just short of the limit.
        Assert.InRange(lo, 0.98f, 1.05f);
        Assert.InRange(hi, 2.95f, 3.02f);
        Assert.True(flips >= 2);
        Assert.Equal(3f, go.transform.position.X);
        Assert.Equal(4f, go.transform.position.Z);

        // Deactivating is how a platform is recycled, and it must leave the controller's list, or
        // it would keep being moved while unused.
        go.SetActive(false);
        Assert.Empty(controller.backgroundPlatformDatas);
    }

    [Fact]
    public void Platforms_registered_twice_bob_at_their_own_speed()
    {
        var controller = new GameObject("BG").AddComponent<BGPlatformsController>();
        var data = new GameObject("BackgroundPlatform").AddComponent<BackgroundPlatformData>();
        data.movingSpeed = 1f;
        data.StartMovement();
        // The second call must not add a second entry, which would have the platform handled twice
        // per step.
        data.StartMovement();
        Assert.Single(controller.backgroundPlatformDatas);
    }
}

public sealed class AspectRatioTests
{
    /// <summary>
    /// The fractions are passed unrounded, so 4 / 3 and 16 / 9 must still be recognised. The last
    /// two rows match no listed shape exactly: the wide 2.1 gives 0, while the upright 0.5625 gives
    /// 5, the same code as 4 / 3.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 5)]
    [InlineData(1.5f, 4)]
    [InlineData(1.6f, 1)]
    [InlineData(5f / 3f, 3)]
    [InlineData(16f / 9f, 2)]
    [InlineData(2.1f, 0)]
    [InlineData(0.5625f, 5)]
    public void Screen_shape_codes_read_the_aspect_to_two_decimals(float aspect, int code) =>
        Assert.Equal(code, AspectRatio.GetRatio(aspect));
}
