using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Ui;

/// <summary>
/// How a skin is set up to be seen on its own, for the store's preview and its tiles' pictures
/// alike: a holder the model goes under and a camera a little above it, looking down at it, that
/// draws into a texture. The course's light falls on it the same way in both.
/// </summary>
public static class SkinStand
{
    public const float FieldOfView = 40f;
    private static readonly Vector3 CameraOffset = new(0f, 0.55f, -2.4f);
    private static readonly Quaternion CameraTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * Mathf.Deg2Rad);

    /// <summary>The holder of the model, a child of <paramref name="stand"/>.</summary>
    public static Transform AddItemRoot(GameObject stand)
    {
        var item = new GameObject("Item");
        item.transform.SetParent(stand.transform, false);
        item.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        return item.transform;
    }

    /// <summary>The stand's camera, off until asked to draw, drawing into <paramref name="target"/> over <paramref name="background"/>.</summary>
    public static Camera AddCamera(GameObject stand, RenderTexture target, Color background)
    {
        var camGo = new GameObject("Preview Camera");
        camGo.transform.SetParent(stand.transform, false);
        camGo.transform.localPosition = CameraOffset;
        camGo.transform.localRotation = CameraTilt;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = FieldOfView;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.targetTexture = target;
        cam.enabled = false;
        return cam;
    }

    /// <summary>
    /// Moves the camera along its view until <paramref name="box"/> fills <paramref name="fill"/> of
    /// the picture's height (the box's corners, so round models come out a little smaller).
    /// </summary>
    public static void Frame(Camera cam, Bounds box, float fill)
    {
        var t = cam.transform;
        var inverse = Quaternion.Inverse(t.rotation);
        float k = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * fill;
        float distance = 0f;
        var e = box.extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var c = Vector3.Transform(corner, inverse);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)) / k - c.Z);
        }
        t.position = box.center - t.forward * distance;
    }
}
