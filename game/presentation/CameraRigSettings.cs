using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game.Presentation;

/// <summary>Scene values of the camera rig (assets/game/presentation/camera.json).</summary>
public sealed class CameraRigSettings
{
    public CameraValues camera = new();
    /// <summary>Rotation of the rig in degrees; the shaking camera under it stays at local zero.</summary>
    public Vector3 rotation;
    public float fieldOfView;
    public float nearClipPlane;
    public float farClipPlane;
    public Color backgroundColor;
    public ShakeValues shake = new();
    public DisablerValues disabler = new();
    /// <summary>Offset of the marker ahead of the view that the course is built up to.</summary>
    public Vector3 rightSpawnOffset;
    public Vector3 bottomSpawnOffset;
    /// <summary>Plain theme colours for particle effects, used where no colour preset is current.</summary>
    public ParticleSetuper.ThemeColors themeColors = new();

    /// <summary>The camera's follow values, which <see cref="CameraController"/> works on; the defaults are those of a new camera.</summary>
    public sealed class CameraValues
    {
        public float smooth = 3f;
        public float normalOffsetX = 6.5f;
        public float normalOffsetY = 3.5f;
        public float normalOffsetZ = -9f;
        public float relaxOffsetY = -3.2f;
        public float relaxOfsetZ = -5.5f;
        public float speedDependMinZAddition = 0.3f;
        public float speedDependMaxZAddition = -1f;
        public Vector3 menuAdditionaOffset;
        public Vector3 storeAdditionaOffset;
        public CameraController.AspectRatioSettings[] aspectRatiosSettings = Array.Empty<CameraController.AspectRatioSettings>();
        /// <summary>While a warning sign is on screen or this little behind the ball, the view reaches <see cref="warningViewAhead"/> past it (0: never).</summary>
        public float warningViewAhead;
        public float warningHoldBehind;
        /// <summary>The ball is kept this far inside the left edge of the widened view.</summary>
        public float warningBallMargin = 2f;
        /// <summary>The camera pulls back no further than this from the course, nor so far that the view is wider than twice <see cref="warningMaxHalfWidth"/>.</summary>
        public float warningMaxDistance = 40f;
        public float warningMaxHalfWidth = 18f;
    }

    public sealed class ShakeValues
    {
        public float magnitude;
        public float roughness;
        public float fadeInDuration;
        public float fadeOutDuration;
        public Vector3 positionInfluence = Vector3.One;
        public Vector3 rotationInfluence = Vector3.One;
    }

    /// <summary>The volume behind the view; its box lies wholly left of its marker so pieces recycle themselves first.</summary>
    public sealed class DisablerValues
    {
        public Vector3 cameraOffset;
        public Vector2 colliderSize;
        public Vector2 colliderOffset;
    }
}
