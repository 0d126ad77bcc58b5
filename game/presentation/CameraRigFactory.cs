using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.World;

namespace Bounce.Game.Presentation;

/// <summary>The objects of the camera rig, for wiring into the scene.</summary>
public sealed class CameraRig
{
    public required GameObject root;
    public required CameraController controller;
    public required Camera camera;
    public required CameraShake shake;
    public required Disabler disabler;
    public required Transform rightSpawnOrigin;
    public required Transform bottomSpawnOrigin;
    public required BGPlatformsController backgroundController;

    /// <summary>The marker the spawn controller recycles behind.</summary>
    public Transform disablerTransform => disabler.transform;
}

/// <summary>
/// Builds the camera rig in the active scene: a moving root with <see cref="CameraController"/>
/// (rotated by the scene values), the shaking camera under it tagged "MainCamera", the spawn markers
/// that ride with it, the disabler volume that follows it, and the background controller.
/// </summary>
public static class CameraRigFactory
{
    public const string SettingsAsset = "game/presentation/camera.json";

    /// <summary>Loads the scene values; a missing or broken file is logged and gives the code defaults.</summary>
    public static CameraRigSettings LoadSettings(string asset = SettingsAsset)
    {
        try { return Assets.Load<CameraRigSettings>(asset); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return new CameraRigSettings();
        }
    }

    public static CameraRig Create(Transform? target = null) => Create(LoadSettings(), target);

    public static CameraRig Create(CameraRigSettings settings, Transform? target = null)
    {
        // Configured while inactive so the controller's creation sees its table, camera and disabler.
        var root = new GameObject("CameraRig");
        root.SetActive(false);
        root.transform.localEulerAngles = settings.rotation;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetParent(root.transform, false);
        var camera = camGo.AddComponent<Camera>();
        if (settings.fieldOfView > 0f) camera.fieldOfView = settings.fieldOfView;
        if (settings.nearClipPlane > 0f) camera.nearClipPlane = settings.nearClipPlane;
        if (settings.farClipPlane > 0f) camera.farClipPlane = settings.farClipPlane;
        // The plain colour of the scene values, until the colour presets set the sky.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = settings.backgroundColor;
        var shake = camGo.AddComponent<CameraShake>();
        var s = settings.shake;
        shake.magnitude = s.magnitude;
        shake.roughness = s.roughness;
        shake.fadeInDuration = s.fadeInDuration;
        shake.fadeOutDuration = s.fadeOutDuration;
        shake.positionInfluence = s.positionInfluence;
        shake.rotationInfluence = s.rotationInfluence;

        var disablerGo = new GameObject("Disabler");
        disablerGo.SetActive(false);
        var body = disablerGo.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var volume = disablerGo.AddComponent<BoxCollider2D>();
        volume.isTrigger = true;
        volume.size = settings.disabler.colliderSize;
        volume.offset = settings.disabler.colliderOffset;
        var disabler = disablerGo.AddComponent<Disabler>();
        disabler.rigidbodyRef = body;
        disabler.cameraTransform = root.transform;
        disabler.cameraOffset = settings.disabler.cameraOffset;

        var controller = root.AddComponent<CameraController>();
        // The controller works on the loaded values themselves: one copy of each value, none made here.
        controller.values = settings.camera ?? new CameraRigSettings.CameraValues();
        controller.target = target;
        controller.cameraRef = camera;
        controller.disabler = disabler;
        controller.cameraShake = shake;

        // Markers ride with the rig; their offsets are in world axes whatever the rig's rotation.
        var right = Marker("RightSpawnOrigin", root.transform, settings.rightSpawnOffset);
        var bottom = Marker("BottomSpawnOrigin", root.transform, settings.bottomSpawnOffset);
        // Pinned to the bottom edge of the view under the camera once the view exists.
        var pin = bottom.gameObject.AddComponent<Alignment>();
        pin.vAlign = Alignment.vAlignment.bottom;
        pin.hAlign = Alignment.hAlignment.center;

        root.SetActive(true);
        // Start where it will follow, so nothing is recycled against a stale position on the first frame.
        var start = root.transform.position + disabler.cameraOffset;
        disablerGo.transform.position = new Vector3(start.X, start.Y, 0f);
        disablerGo.SetActive(true);

        var bg = new GameObject("BGPlatformsController").AddComponent<BGPlatformsController>();

        return new CameraRig
        {
            root = root,
            controller = controller,
            camera = camera,
            shake = shake,
            disabler = disabler,
            rightSpawnOrigin = right,
            bottomSpawnOrigin = bottom,
            backgroundController = bg,
        };
    }

    private static Transform Marker(string name, Transform rig, Vector3 worldOffset)
    {
        var go = new GameObject(name);
        go.transform.SetParent(rig, false);
        go.transform.localPosition = Vector3.Transform(worldOffset, Quaternion.Inverse(rig.rotation));
        return go.transform;
    }
}
