/*
 * Builds a fixed load for timing the renderer through one call to Build. Build sets up the camera
 * and fog first, then the boxes, the particles and last the UI tree, whose nodes below the canvas
 * come from Child. Box places come from index arithmetic with no random numbers, so the layout is
 * the same in each run. The counts, the camera position and BoxPosition are public, so callers can
 * work with the same figures.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Bench;

/// <summary>
/// The render benchmark's scene: 2,000 boxes in rows at several depths, a particle system holding
/// 500 particles, and a full-screen UI (panel, buttons, texts).
/// </summary>
internal static class RenderScene
{
    public const int Boxes = 2000, Particles = 500, Buttons = 6;
    public static readonly Vector3 CameraPosition = new(0f, 4f, -14f);

    /// <summary>Where box i stands: 40 columns by 50 rows receding from the camera.</summary>
    public static Vector3 BoxPosition(int i) => new((i % 40) - 20f, (i * 7 % 5) * 0.4f, (i / 40) * 1.5f);

    public static void Build(Scene scene)
    {
        // The tag is set in the initializer, so it is already in place when the Camera component
        // is added.
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = CameraPosition;
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.2f);
        RenderSettings.fog = true;
        // Box rows lie at z = 0 to 73.5, which is 14 to 87.5 units ahead of the camera, so the
        // last rows stand beyond the fog's end.
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 80f;
        // Matching the background lets fully fogged boxes fade into it without an outline.
        RenderSettings.fogColor = cam.backgroundColor;

        var mat = new Material("Bounce/Gradient") { name = "Boxes" };
        mat.SetColor("_ColorHigh", new Color(1f, 0.6f, 0.4f));
        mat.SetColor("_ColorLow", new Color(0.3f, 0.2f, 0.6f));
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("Box");
            // Box 41, for example, is in column 1 of row 1: x = 1 - 20 = -19, y = (287 % 5) * 0.4
            // = 0.8, z = 1.5.
            go.transform.position = BoxPosition(i);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Box;
            r.sharedMaterial = mat;
        }

        var ps = new GameObject("Particles").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(0f, 2f, 5f);
        ps.main.maxParticles = Particles;
        // At 500 particles a second, a 4-second life would call for 2,000, so maxParticles is what
        // sets the count.
        ps.main.startLifetime = new FloatRange(4f, 4f);
        ps.main.startSpeed = new FloatRange(0.5f, 1.5f);
        ps.main.startSize = new FloatRange(0.1f, 0.2f);
        ps.main.startColor = new Color(1f, 0.9f, 0.4f);
        ps.emission.rateOverTime = Particles; // fills the system in a second, then stays full
        ps.shape.radius = 3f;

        var canvasGo = new GameObject("UI");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var panel = Child(canvasGo, "Panel", new Vector2(900f, 1500f), Vector2.Zero);
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color(0f, 0f, 0f, 0.35f);
        panelImage.cornerRadius = 40f;
        for (int i = 0; i < Buttons; i++)
        {
            // Offsets run from 560 down to -540; steps of 220 with a height of 160 leave gaps of
            // 60.
            var b = Child(panel, "Button" + i, new Vector2(700f, 160f), new Vector2(0f, 560f - i * 220f));
            var img = b.AddComponent<Image>();
            img.color = new Color(0.9f, 0.4f, 0.3f);
            img.cornerRadius = 30f;
            b.AddComponent<Button>();
            var label = Child(b, "Label", new Vector2(700f, 160f), Vector2.Zero).AddComponent<Text>();
            label.text = "Button " + i + " 按钮";
            label.fontSize = 64;
            label.alignment = TextAnchor.MiddleCenter;
        }
        canvas.enabled = true;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }
}
