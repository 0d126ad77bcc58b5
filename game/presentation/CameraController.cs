using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>Trails the player sideways and pulls back with speed; adapts to the screen shape.</summary>
public class CameraController : Component
{
    public const float relaxZoneZCoef = -0.28202799f;

    public static CameraController? instance;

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
    public Transform? target;
    public Camera? cameraRef;
    public Disabler? disabler;
    public CameraShake? cameraShake;
    public Transform? transformRef;
    public Vector3 destination;
    public Vector3 currentAdditionalOffset;
    public bool isEnabled = true;
    public bool preparedToExitRelaxMode;
    public bool isGameMode;
    public float relaxZoneXLine;
    public float cameraViewWidth;
    public float speedEstrangeValue;
    public AspectRatioSettings[] aspectRatiosSettings = Array.Empty<AspectRatioSettings>();

    public static void OnMenuOpened() { }
    public static void OnStoreOpened() { }
    public static void OnGameStarted() { }

    /// <summary>One row of the screen-shape table.</summary>
    public sealed class AspectRatioSettings
    {
        public string ratio = "new ratio";
        public float aspectRatio;
        public float disablerOffsetX;
        public float normalOffsetX;
        public float normalOffsetZ;
        public float relaxOffsetZ;

        public static AspectRatioSettings GetInterpolatedSettings(AspectRatioSettings smallerSettings, AspectRatioSettings biggerSettings, float interpolationCoef) => new();
    }
}
