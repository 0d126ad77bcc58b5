/*
 * Builds the overlay canvas from code, in units of a 1080 by 1920 portrait screen. Build creates
 * the elements through Child, which turns a pair of corners into a rectangle or stretches the
 * element over its parent. The caption text comes from DemoScene, and the ball picture is the
 * render texture that DemoScene passes in. CoinTexture paints the one sprite pixel by pixel.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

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
        // Zero takes the scale from the width alone: the canvas stays 1080 units wide, and a
        // screen 540 pixels wide draws at half size.
        scaler.matchWidthOrHeight = 0f;

        var panel = Child(canvasGo, "Panel", new Vector2(60f, 1620f), new Vector2(1020f, 1840f));
        var bg = panel.AddComponent<Image>();
        bg.color = PanelColor;
        bg.cornerRadius = 36f;

        // A child of the canvas, not of the panel, so its corners are canvas units as declared. It
        // sits 30 units inside the panel at the sides and 40 above and below.
        var caption = Child(canvasGo, "Caption", CaptionMin, CaptionMax);
        var text = caption.AddComponent<Text>();
        text.text = DemoScene.Caption;
        text.fontSize = 84;
        text.color = CaptionColor;
        text.alignment = TextAnchor.MiddleCenter;

        var buttonGo = Child(canvasGo, "Button", new Vector2(340f, 180f), new Vector2(740f, 320f));
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.color = new Color(1f, 0.55f, 0.1f);
        // Half the button's height of 140, which makes its ends full semicircles.
        buttonImage.cornerRadius = 70f;
        var button = buttonGo.AddComponent<Button>();
        button.onClick.AddListener(() => Log.Info("Demo button clicked"));
        var label = Child(buttonGo, "Label", Vector2.Zero, Vector2.Zero, stretch: true);
        var labelText = label.AddComponent<Text>();
        labelText.text = "开始 Play";
        labelText.fontSize = 64;
        labelText.alignment = TextAnchor.MiddleCenter;
        labelText.color = Color.White;

        var barBack = Child(canvasGo, "Bar", new Vector2(240f, 1560f), new Vector2(840f, 1590f));
        var back = barBack.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.4f);
        // Stretched over the whole bar and then cut by fillAmount: 0.65 of 600 units shows 390.
        // Change the amount, not the rectangle, to move the progress.
        var fill = Child(barBack, "Fill", Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        fill.color = new Color(0.3f, 1f, 0.6f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.65f;

        // A picture made in code (a coin), and what a second camera sees through a render texture.
        var coin = Child(canvasGo, "Coin", new Vector2(60f, 1380f), new Vector2(180f, 1500f)).AddComponent<Image>();
        coin.sprite = new Sprite(CoinTexture());
        // The box is 260 by 260, square like the render texture, so the ball is not distorted.
        var view = Child(canvasGo, "Ball View", new Vector2(40f, 140f), new Vector2(300f, 400f)).AddComponent<RawImage>();
        view.texture = ballView;

        var ring = Child(canvasGo, "Ring", new Vector2(900f, 180f), new Vector2(1040f, 320f)).AddComponent<Image>();
        ring.color = new Color(1f, 1f, 1f, 0.85f);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        // 0.7 of a full turn draws an arc of 252°.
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

    /// <summary>A child placed by its corners in the parent (anchored at the parent's bottom left), or stretched over it.</summary>
    private static GameObject Child(GameObject parent, string name, Vector2 min, Vector2 max, bool stretch = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        // The corners are ignored here, which is why callers that stretch pass zeros.
        if (stretch) { rt.Stretch(); return go; }
        // With both anchors on one point, sizeDelta is the plain size, and with the pivot at zero,
        // anchoredPosition is the bottom left corner. The button's corners (340, 180) and (740,
        // 320) give position (340, 180) and size 400 by 140.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = min;
        rt.sizeDelta = max - min;
        return go;
    }
}
