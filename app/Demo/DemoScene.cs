/*
 * Composes the whole showcase in a single call to Build: main camera, sky and fog first, then the
 * two rows of columns, the markers, the ball with its trail, a glass pane, sparks, a label and
 * music. Sky and fog go through the static RenderSettings, the rest through new game objects.
 * Column, Marker and CourseMaterial keep the repeated geometry and shader values in one place. A
 * second camera renders into a texture, and that texture is passed to DemoUi.Build, so the
 * interface has to come last. After Build returns, DemoBounce moves the ball.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;

namespace Bounce.App.Demo;

/// <summary>
/// A small showcase of what the backend draws: a course of unit columns at two depths, a ball,
/// fog, a gradient sky and a particle fountain. Two marker boxes of plain colours sit left and right
/// of the view centre so a screenshot can be checked for orientation.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int BuildIndex = 90;

    public static readonly Color SkyHigh = new(0.10f, 0.18f, 0.45f);
    public static readonly Color SkyLow = new(0.95f, 0.55f, 0.45f);
    public static readonly Color LeftMarkerColor = new(0.95f, 0.10f, 0.10f);
    public static readonly Color RightMarkerColor = new(0.10f, 0.85f, 0.20f);
    /// <summary>
    /// The markers mirror each other in x, red at -1.8 and green at 1.8, so a flipped picture shows
    /// up as swapped colours. Keep the signs and colours paired when changing either.
    /// </summary>
    public static readonly Vector3 LeftMarker = new(-1.8f, 3.2f, 0f);
    public static readonly Vector3 RightMarker = new(1.8f, 3.2f, 0f);
    public static readonly Vector3 CameraPosition = new(0f, 3.5f, -9f);
    public const string Caption = "Bounce 弹跳 Score 42";
    public const string MusicAsset = "sounds/music_menu.wav";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = CameraPosition;
        // A positive turn about X tips +Z downwards. From y 3.5 at z -9, the view axis drops 9 *
        // tan 8°, about 1.3, and crosses the front course's plane at y 2.2.
        camGo.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * Mathf.Deg2Rad);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundColor = SkyLow;

        var sky = new Material("Bounce/Sky") { name = "Demo Sky" };
        sky.SetColor("_ColorHigh", SkyHigh);
        sky.SetColor("_ColorLow", SkyLow);
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Depths along z from the main camera are 9 for the front course and 18 for the skyline.
        // Linear fog therefore covers about (9 - 8) / 18 = 6% of the front and (18 - 8) / 18 = 56%
        // of the back.
        RenderSettings.fogStartDistance = 8f;
        RenderSettings.fogEndDistance = 26f;
        // Same colour as the lower sky, so distant columns fade into the horizon rather than into
        // a visible band of another colour.
        RenderSettings.fogColor = SkyLow;

        var course = CourseMaterial("Demo Course", new Color(0.35f, 0.75f, 1f), new Color(0.15f, 0.2f, 0.6f), 0.6f);
        // For the skyline, whose tops repeat 2, 4, 6, 3, 5 because i * 7 % 5 yields 0, 2, 4, 1, 3.
        // Its spacing of 1.5 leaves half-unit gaps between the unit-wide columns.
        var back = CourseMaterial("Demo Background", new Color(0.55f, 0.45f, 0.9f), new Color(0.2f, 0.15f, 0.4f), 0.2f);

        // Front course: unit columns with their tops at varied heights, going off to the right.
        float[] tops = { 0f, 0f, 0.5f, 0.5f, 0.5f, 1f, 1f, 0f, 0f, 1.5f, 1.5f, 1f, 1f, 0.5f };
        // The loop follows the array's length, so adding a height extends the course to the right.
        // The 14 entries give x from -6 to 7, one unit apart, which makes neighbouring columns
        // touch.
        for (int i = 0; i < tops.Length; i++)
            Column($"Column {i}", new Vector3(i - 6f, tops[i], 0f), 6f, course);
        // Skyline further back.
        for (int i = 0; i < 24; i++)
            Column($"Back {i}", new Vector3(i * 1.5f - 18f, 2f + (i * 7 % 5), 9f), 10f, back);

        Marker("Left Marker", LeftMarker, LeftMarkerColor);
        Marker("Right Marker", RightMarker, RightMarkerColor);

        var ballMat = new Material("Bounce/Course") { name = "Demo Ball" };
        ballMat.SetColor("_Color", new Color(1f, 0.85f, 0.2f));
        ballMat.SetFloat("_EmissiveStrengh", 0.3f);
        var ball = new GameObject("Ball");
        // DemoBounce stores this as its origin in Start, so it is the bottom of the hop. With that
        // component's default sizes the ball's centre then stays within y 0.8 to 1.9 and x -0.6 to
        // 0.6.
        ball.transform.position = new Vector3(0f, 0.8f, 0f);
        ball.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        ball.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Sphere;
        // The null-forgiving mark holds because the renderer was added on the line before.
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = ballMat;
        ball.AddComponent<DemoBounce>();
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.4f;
        trail.startWidth = 0.45f;
        trail.endWidth = 0.05f;
        // Colour and alpha have separate key lists over the same 0 to 1 range. Alpha falls from
        // 0.8 to 0, so the trail fades out while it also narrows.
        trail.colorGradient.SetKeys(
            new[] { new GradientColorKey(new Color(1f, 0.9f, 0.4f), 0f), new GradientColorKey(new Color(1f, 0.4f, 0.2f), 1f) },
            new[] { new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0f, 1f) });

        var glass = new Material("Bounce/Course") { name = "Demo Glass", transparent = true };
        glass.SetColor("_Color", new Color(0.6f, 1f, 1f, 0.45f));
        var pane = new GameObject("Glass");
        // At z -1 the pane stands between the main camera and the course, so there is something
        // behind it to show through its 0.45 alpha.
        pane.transform.position = new Vector3(1.3f, 1.6f, -1f);
        pane.transform.localScale = new Vector3(1f, 1.2f, 0.1f);
        var paneRenderer = pane.AddComponent<MeshRenderer>();
        paneRenderer.mesh = PrimitiveMesh.Box;
        paneRenderer.sharedMaterial = glass;

        var fountain = new GameObject("Sparks");
        fountain.transform.position = new Vector3(-1.5f, 0.6f, 0f);
        // Turns local +Z to world +Y, so that a cone opening along +Z sprays upwards.
        fountain.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * Mathf.Deg2Rad);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.main.startColor = new Color(1f, 0.9f, 0.3f);
        ps.main.startLifetime = new FloatRange(0.8f, 1.4f);
        ps.main.startSpeed = new FloatRange(2f, 3.5f);
        ps.main.startSize = new FloatRange(0.08f, 0.16f);
        ps.main.gravityModifier = 0.5f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 40 a second and lifetimes of 0.8 to 1.4 seconds, roughly 32 to 56 sparks are alive at
        // once. Raising either value raises that load.
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.1f;

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0f, 2.1f, 0f);
        var text = label.AddComponent<TextLabel3D>();
        text.text = "Best 128";
        text.fontSize = 0.4f;

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = AudioClipLoader.Load(Assets.FullPath(MusicAsset));
        music.loop = true;
        music.volume = 0.6f;
        music.Play();

        // Carries no main camera tag, so lookups by that tag still lead to the first camera. It
        // does not follow the ball: with a square target and a 50° field it sees about 1.4 units
        // each way at z 0, enough for the whole bounce.
        var viewGo = new GameObject("Ball Camera");
        viewGo.transform.position = new Vector3(0f, 1.5f, -3f);
        var view = viewGo.AddComponent<Camera>();
        view.fieldOfView = 50f;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        view.targetTexture = new RenderTexture(256, 256);

        DemoUi.Build(view.targetTexture);
    }

    private static Material CourseMaterial(string name, Color high, Color low, float gradient)
    {
        var m = new Material("Bounce/Course") { name = name };
        m.SetColor("_ColorHigh", high);
        m.SetColor("_ColorLow", low);
        // These heights are set against the front course: 1.5 is its tallest top, and -4 lies just
        // above the highest column foot, which is 1.5 - 6 = -4.5.
        m.SetFloat("_yPosHigh", 1.5f);
        m.SetFloat("_yPosLow", -4f);
        m.SetFloat("_GradientStrength", gradient);
        m.SetFloat("_EmissiveStrengh", 0.1f);
        m.SetColor("_ColorX", Color.White);
        m.SetColor("_ColorY", Color.White);
        return m;
    }

    /// <summary>A unit-wide column whose top is at <paramref name="top"/>.y.</summary>
    private static void Column(string name, Vector3 top, float height, Material material)
    {
        var go = new GameObject(name);
        // The box is centred on its position, so it is lowered by half its height. A top of 1.5
        // with height 6 puts the centre at -1.5 and the foot at -4.5.
        go.transform.position = top - new Vector3(0f, height * 0.5f, 0f);
        go.transform.localScale = new Vector3(1f, height, 1f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.sharedMaterial = material;
    }

    /// <summary>
    /// Unlike Column, the position given is the centre of the box. Each marker gets its own
    /// material because the colour is stored there.
    /// </summary>
    private static void Marker(string name, Vector3 at, Color color)
    {
        var m = new Material("Bounce/Course") { name = name };
        m.SetColor("_Color", color);
        // Fully emissive: the marker shows its own colour whatever the light.
        m.SetFloat("_EmissiveStrengh", 1f);
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.sharedMaterial = m;
    }
}
