/*
 * Shakes a camera by writing noise-driven offsets to its local position and rotation, so a moving
 * parent is left undisturbed. The public methods only set flags, durations and sometimes the
 * intensity; Update does the work on later frames. There the intensity ramps towards 1, holds
 * while looping, then falls to 0, where the shake switches itself off and the local pose returns
 * to zero.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Presentation;

/// <summary>Perlin-noise shake of the camera's local transform (a child of the moving rig).</summary>
public class CameraShake : Component
{
    public const float PositionScale = 0.2f;
    public const float KeepStored = -1f;

    public float magnitude;
    public float roughness;
    public float fadeInDuration;
    public float fadeOutDuration;
    public Vector3 positionInfluence = Vector3.One;
    public Vector3 rotationInfluence = Vector3.One;
    public Transform? transformRef;
    public Vector3 noise;
    public Vector3 offsetDelta;
    public Vector3 positionOffset;
    public Vector3 rotationOffset;
    public bool isActive;
    public bool onFadeInState;
    public bool isLooping;
    public float tick;
    /// <summary>
    /// Not reset when a shake starts, so one begun during another ramps on from the current level.
    /// </summary>
    public float currentShakeIntensivity;

    protected override void Awake() => transformRef = transform;

    /// <summary>A single shake; -1 keeps a stored value, anything else replaces it for later shakes too.</summary>
    public void ShakeOnce(float magnitudeOverride = KeepStored, float roughnessOverride = KeepStored, float fadeInTimeOverride = KeepStored, float fadeOutTimeOverride = KeepStored)
    {
        tick = GameRandom.Range(-100, 100);
        if (magnitudeOverride != KeepStored) magnitude = magnitudeOverride;
        if (roughnessOverride != KeepStored) roughness = roughnessOverride;
        if (fadeInTimeOverride != KeepStored) fadeInDuration = fadeInTimeOverride;
        if (fadeOutTimeOverride != KeepStored) fadeOutDuration = fadeOutTimeOverride;
        isLooping = false;
        isActive = true;
        onFadeInState = true;
    }

    /// <summary>A shake that keeps going until <see cref="StopShaking"/>.</summary>
    public void StartShaking(float fadeInTime = KeepStored)
    {
        tick = GameRandom.Range(-100, 100);
        // A zero duration skips the ramp in Update, so full strength has to be set here.
        if (fadeInTime == 0f) currentShakeIntensivity = 1f;
        if (fadeInTime != KeepStored) fadeInDuration = fadeInTime;
        isLooping = true;
        isActive = true;
        onFadeInState = true;
    }

    public void StopShaking(float fadeOutTime = KeepStored)
    {
        if (fadeOutTime == 0f) currentShakeIntensivity = 0f;
        if (fadeOutTime != KeepStored) fadeOutDuration = fadeOutTime;
        isLooping = false;
        // Update must run once more even for an instant stop, because that pass puts the local
        // pose back to zero.
        isActive = true;
        onFadeInState = false;
    }

    protected override void Update()
    {
        // Only the drawn view shakes (the rig that the course follows is its parent).
        if (!isActive || !RenderRegistry.Viewed) return;
        float dt = Time.deltaTime;
        // Subtracting 0.5 centres the noise so the camera sways both ways; each axis samples along
        // a different line.
        noise = new Vector3(Noise.Perlin(tick, 0f) - 0.5f, Noise.Perlin(0f, tick) - 0.5f, Noise.Perlin(tick, tick) - 0.5f);
        if (onFadeInState || isLooping)
        {
            // With a 0.5 s fade-in, a 0.1 s frame adds 0.2. Once full, a single shake spends this
            // frame clearing the flag and starts fading on the next.
            if (fadeInDuration > 0f && currentShakeIntensivity < 1f) currentShakeIntensivity += dt / fadeInDuration;
            else if (!isLooping) onFadeInState = false;
            tick += dt * roughness;
        }
        else
        {
            currentShakeIntensivity = fadeOutDuration > 0f ? currentShakeIntensivity - dt / fadeOutDuration : 0f;
            // Scaling by intensity slows the movement as it weakens.
            tick += dt * roughness * currentShakeIntensivity;
        }
        offsetDelta = noise * magnitude * currentShakeIntensivity;
        // Noise 0.4, magnitude 5 and intensity 0.5 give 1: 0.2 units of position but 1 degree of
        // rotation at influence 1.
        positionOffset = offsetDelta * PositionScale * positionInfluence;
        rotationOffset = offsetDelta * rotationInfluence;
        var t = transformRef ?? transform;
        t.localPosition = positionOffset;
        t.localEulerAngles = rotationOffset;
        if (currentShakeIntensivity <= 0f)
        {
            isActive = false;
            t.localPosition = Vector3.Zero;
            t.localEulerAngles = Vector3.Zero;
        }
    }
}
