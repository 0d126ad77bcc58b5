using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// Small builders for the meta-game screens: every screen is a dimmed backdrop with a panel of a
/// fixed design size that <see cref="ScreenFit"/> scales into portrait and landscape windows.
/// </summary>
public static class MetaUi
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color PanelColor = new(0.13f, 0.15f, 0.28f, 1f);
    public static readonly Color CellColor = new(0.2f, 0.23f, 0.4f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.16f, 1f);
    public static readonly Color Positive = new(0.3f, 0.78f, 0.42f, 1f);
    public static readonly Color Muted = new(0.42f, 0.45f, 0.58f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f, 1f);

    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    /// <summary>The sprite of an asset path (one per path), or null for an empty one.</summary>
    public static Sprite? SpriteOf(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        if (!Sprites.TryGetValue(assetPath, out var s)) Sprites[assetPath] = s = Sprite.FromAsset(assetPath);
        return s;
    }

    private static Sprite? _glow;

    /// <summary>A soft white disc fading to nothing at its rim (glows behind rewards).</summary>
    public static Sprite GlowSprite()
    {
        if (_glow != null) return _glow;
        const int n = 64;
        var t = new Bounce.Engine.Rendering.Texture2D(n, n) { name = "Glow" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.pixels![y * n + x] = new Color(1f, 1f, 1f, a * a);
            }
        return _glow = new Sprite(t);
    }

    /// <summary>The icon of a settings currency, or null for an index outside the list.</summary>
    public static Sprite? CurrencyIcon(int index)
    {
        var list = TarnixManager.instance?.currencies;
        return list != null && index >= 0 && index < list.Length ? SpriteOf(list[index]?.icon) : null;
    }

    /// <summary>A text of the localisation tables, or <paramref name="fallback"/> while they lack the key.</summary>
    public static string L(string key, string fallback) => UiKit.L(key, fallback);

    /// <summary>
    /// Makes <paramref name="screen"/> fill its canvas and returns its panel: a content group (a
    /// dimmed backdrop that takes the pointer, and the panel) that the screen's tweened canvas fades,
    /// while the panel's own group scales in and out.
    /// </summary>
    public static GameObject Screen(GameObject screen, Vector2 designSize, out TweeningCanvas tweeningCanvas)
    {
        RectTransform.Of(screen).Stretch();
        var content = Fill(screen, "Content");
        var contentGroup = content.AddComponent<CanvasGroup>();
        content.AddComponent<Image>().color = Backdrop;
        var holder = Node(content, "Fit", Vector2.Zero, designSize);
        holder.AddComponent<ScreenFit>().designSize = designSize;
        var panel = Fill(holder, "Panel");
        var panelGroup = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        image.color = PanelColor;
        image.cornerRadius = 36f;

        tweeningCanvas = screen.AddComponent<TweeningCanvas>();
        tweeningCanvas.key = screen.name;
        tweeningCanvas.contentGroup = contentGroup;
        tweeningCanvas.animatingGroup = panelGroup;
        tweeningCanvas.openAnimationType = TweeningCanvas.AnimationType.SCALE;
        (tweeningCanvas.openStartValue, tweeningCanvas.openEndValue, tweeningCanvas.openDuration, tweeningCanvas.openEase) = (0.85f, 1f, 0.3f, Ease.OutBack);
        tweeningCanvas.closeAnimationType = TweeningCanvas.AnimationType.SCALE;
        (tweeningCanvas.closeStartValue, tweeningCanvas.closeEndValue, tweeningCanvas.closeDuration, tweeningCanvas.closeEase) = (1f, 0.85f, 0.15f, Ease.InQuad);
        return panel;
    }

    /// <summary>The button sound: pitch 1 for a click, a random pitch between 0.6 and 0.8 for a close.</summary>
    public static void ClickSound() => Tarnix.Audio.AudioPlayer.instance?.PlaySFX(1f);
    public static void CloseSound() => Tarnix.Audio.AudioPlayer.instance?.PlaySFX(0.6f, 0.8f);

    /// <summary>A child centred on <paramref name="centre"/> (from its parent's centre) with a fixed size.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var r = RectTransform.Of(go);
        r.anchoredPosition = centre;
        r.sizeDelta = size;
        return go;
    }

    public static GameObject Fill(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        RectTransform.Of(go).Stretch();
        return go;
    }

    public static Image Picture(GameObject parent, string name, Vector2 centre, Vector2 size, Sprite? sprite, Color? color = null)
    {
        var image = Node(parent, name, centre, size).AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.color = color ?? Color.White;
        return image;
    }

    public static Image Box(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, float radius = 0f)
    {
        var image = Node(parent, name, centre, size).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 centre, Vector2 size, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = Node(parent, name, centre, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Color.White;
        return label;
    }

    /// <summary>A rounded button with a centred caption; greyed while not interactable.</summary>
    public static Button Button(GameObject parent, string name, Vector2 centre, Vector2 size, string caption, Color color, Action onClick, int fontSize = 34)
    {
        var go = Node(parent, name, centre, size);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = size.Y * 0.5f;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = Fill(go, "Caption").AddComponent<Text>();
        text.text = caption;
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;
        go.AddComponent<ButtonShade>().Bind(button, image, color);
        return button;
    }

    public static Text CaptionOf(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;
}

/// <summary>Scales a panel of a fixed design size down (or a little up) to fit its canvas in either orientation.</summary>
public sealed class ScreenFit : Component
{
    public Vector2 designSize = new(640f, 960f);
    /// <summary>Part of the canvas the panel may take in each direction.</summary>
    public float margin = 0.94f;
    public float maxScale = 2f;

    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var canvas = RectTransform.Of(gameObject).FindRootCanvas();
        if (canvas == null || designSize.X <= 0f || designSize.Y <= 0f) return;
        var size = canvas.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float scale = MathF.Min(maxScale, MathF.Min(size.X * margin / designSize.X, size.Y * margin / designSize.Y));
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>Greys a button's face while it is not interactable.</summary>
public sealed class ButtonShade : Component
{
    private Button? _button;
    private Image? _image;
    private Color _color;

    public void Bind(Button button, Image image, Color color) { _button = button; _image = image; _color = color; }

    protected override void LateUpdate()
    {
        if (_button == null || _image == null) return;
        var c = _button.IsInteractable() ? _color : MetaUi.Muted;
        _image.color = new Color(c.r, c.g, c.b, _image.color.a);
    }
}
