using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Tarnix.UI;

namespace Bounce.App.Demo;

/// <summary>The demo's screen-space panel: a caption mixing Chinese and Latin, a button, a progress bar.</summary>
public static class DemoUi
{
    public static readonly Color PanelColor = new(0.08f, 0.08f, 0.16f, 0.8f);
    public static readonly Color CaptionColor = new(1f, 1f, 1f);
    /// <summary>Reference resolution of the demo canvas (portrait).</summary>
    public static readonly Vector2 Reference = new(1080f, 1920f);
    /// <summary>The caption's box in canvas units, from the bottom left of the reference screen.</summary>
    public static readonly Vector2 CaptionMin = new(90f, 1660f), CaptionMax = new(990f, 1800f);

    public static void Build(Texture ballView)
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        scaler.matchWidthOrHeight = 0f;

        // The kit over the framework's theme: the demo shows what the screens are built with.
        var ui = UiKit.Framework;
        UiKit.Box(canvasGo, "Panel", Corners(new Vector2(60f, 1620f), new Vector2(1020f, 1840f)), PanelColor, 36f, takesPointer: true);
        UiKit.Tint(ui.Text(canvasGo, "Caption", Corners(CaptionMin, CaptionMax), DemoScene.Caption, 84), CaptionColor);
        ui.Button(canvasGo, "Button", Corners(new Vector2(340f, 180f), new Vector2(740f, 320f)), ui.ButtonStyle("sheet") with { face = "confirm", fontSize = 64, cornerRadius = 70f },
            "开始 Play", () => Log.Info("Demo button clicked"));

        var barBack = UiKit.Node(canvasGo, "Bar", Corners(new Vector2(240f, 1560f), new Vector2(840f, 1590f)));
        var back = barBack.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.4f);
        var fill = UiKit.Fill(barBack, "Fill").AddComponent<Image>();
        fill.color = new Color(0.3f, 1f, 0.6f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.65f;

        // A picture made in code (a coin), and what a second camera sees through a render texture.
        var coin = UiKit.Node(canvasGo, "Coin", Corners(new Vector2(60f, 1380f), new Vector2(180f, 1500f))).AddComponent<Image>();
        coin.sprite = new Sprite(CoinTexture());
        var view = UiKit.Node(canvasGo, "Ball View", Corners(new Vector2(40f, 140f), new Vector2(300f, 400f))).AddComponent<RawImage>();
        view.texture = ballView;

        var ring = UiKit.Node(canvasGo, "Ring", Corners(new Vector2(900f, 180f), new Vector2(1040f, 320f))).AddComponent<Image>();
        ring.color = new Color(1f, 1f, 1f, 0.85f);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0.7f;
    }

    private static Texture2D CoinTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { name = "Coin" };
        var gold = new Color(1f, 0.8f, 0.2f);
        var rim = new Color(0.75f, 0.5f, 0.05f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance is taken from pixel centres, hence the 0.5. Beyond 16 is clear, above
                // 13 up to 16 is rim, the rest gold: pixel (31, 16) lies about 15.5 out and is
                // rim, while corner (0, 0) lies about 21.9 out and is clear.
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f, d = MathF.Sqrt(dx * dx + dy * dy);
                t.pixels![y * n + x] = d > n / 2f ? Color.Clear : d > n / 2f - 3f ? rim : gold;
            }
        return t;
    }

    /// <summary>A box placed by its corners from the parent's bottom left.</summary>
    private static At Corners(Vector2 min, Vector2 max) => At.Anchored(Vector2.Zero, min, max - min, Vector2.Zero);
}
