using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game;

/// <summary>Perlin-noise shake of the camera's local transform (a child of the moving rig).</summary>
public class CameraShake : Component
{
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
    public float currentShakeIntensivity;

    public void ShakeOnce(float magnitudeOverride = -1f, float roughnessOverride = -1f, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f) { }
    public void StartShaking(float fadeInTime = -1f) { }
    public void StopShaking(float fadeOutTime = -1f) { }
}
