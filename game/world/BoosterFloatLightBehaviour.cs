using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;

namespace Bounce.Game.World;

/// <summary>The speed light in front of the camera while the booster flies fast.</summary>
public sealed class BoosterFloatLightBehaviour : Component
{
    /// <summary>The light is on only while the player flies faster than this.</summary>
    public const float MinSpeedX = 18f;
    /// <summary>Depth of the light, in front of the camera.</summary>
    public const float LightZ = 2f;

    public static BoosterFloatLightBehaviour? instance { get => Runtime.CurrentOrNull?.GetService<BoosterFloatLightBehaviour>(); private set => Runtime.Current.SetService(value); }

    public Transform? transformRef, cameraTransform;
    public Rigidbody2D? playerRigidbody;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        transformRef = transform;
        cameraTransform ??= GameController.Alive(CameraController.instance)?.transform;
        playerRigidbody ??= WorldRefs.Player?.body;
        gameObject.SetActive(false);
    }

    public void Activate() => gameObject.SetActive(true);

    protected override void Update()
    {
        var body = playerRigidbody ??= WorldRefs.Player?.body;
        if (body == null || body.velocity.X <= MinSpeedX)
        {
            gameObject.SetActive(false);
            return;
        }
        if (cameraTransform != null)
        {
            var c = cameraTransform.position;
            (transformRef ?? transform).position = new Vector3(c.X, c.Y, LightZ);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
