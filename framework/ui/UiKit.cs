using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Tarnix.Localization;
using Tarnix.Manager;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// The one builder of screens, over one <see cref="Theme"/>: boxes, pictures, texts, buttons and
/// dialog frames placed by <see cref="At"/>. A tree starts at an explicit entry point,
/// <see cref="Template"/> (a template that screens are cloned from) or <see cref="Live"/> (an
/// object in the scene now); every node built under it is of the same kind. The framework's kit
/// (<see cref="Framework"/>) reads <see cref="Theme.FrameworkAsset"/>; a game makes its own with
/// its theme and its own way of localising captions.
/// </summary>
public sealed class UiKit
{
    private readonly Action<GameObject, string> _localise;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private Sprite? _glow;

    /// <param name="theme">The looks.</param>
    /// <param name="localise">Makes a text node show the text of a key (the framework's tables by default).</param>
    public UiKit(Theme theme, Action<GameObject, string>? localise = null)
    {
        this.theme = theme;
        _localise = localise ?? LocaliseWithFrameworkTables;
    }

    public Theme theme { get; }

    /// <summary>
    /// The framework's kit of the current runtime, read when it is first wanted: at start-up, as the
    /// framework registers its screen templates (or on the first screen a test builds).
    /// </summary>
    public static UiKit Framework
    {
        get
        {
            var rt = Runtime.Current;
            // A read-only picture of a data file, not a system: loading it where it is first wanted is safe.
            var kit = rt.GetService<UiKit>();
            if (kit == null) rt.SetService(kit = new UiKit(Theme.Load(Theme.FrameworkAsset)));
            return kit;
        }
    }

    public Color Colour(string name) => theme.Color(name);
    public ButtonStyle ButtonStyle(string name) => theme.Button(name);
    public LabelStyle LabelStyle(string name) => theme.Label(name);

    // ---- entry points ---------------------------------------------------------------------

    /// <summary>A template root (placed by <paramref name="at"/> in whatever it is cloned under): it runs nothing until it is cloned.</summary>
    public static GameObject Template(string name, At? at = null)
    {
        var go = GameObject.CreateTemplate(name);
        var rt = RectTransform.Of(go);
        at?.ApplyTo(rt);
        return go;
    }

    /// <summary>A live root in the current scene.</summary>
    public static GameObject Live(string name)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        return go;
    }

    /// <summary>A canvas template filling the window with the framework's 1080 × 1920 reference area, kept whole in either orientation.</summary>
    public static GameObject CanvasTemplate(string name, int sortingOrder = 0)
    {
        var root = GameObject.CreateTemplate(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<FitCanvasScaler>();
        return root;
    }

    // ---- nodes ----------------------------------------------------------------------------

    /// <summary>A child of the same kind as <paramref name="parent"/> (template or live), placed by <paramref name="at"/>.</summary>
    public static GameObject Node(GameObject parent, string name, At at)
    {
        var go = parent.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        at.ApplyTo(RectTransform.Of(go));
        return go;
    }

    public static GameObject Fill(GameObject parent, string name) => Node(parent, name, At.Fill);

    public Image Box(GameObject parent, string name, At at, string colour, float radius = 0f, bool takesPointer = false) =>
        Box(parent, name, at, Colour(colour), radius, takesPointer);

    public static Image Box(GameObject parent, string name, At at, Color color, float radius = 0f, bool takesPointer = false)
    {
        var image = Node(parent, name, at).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = takesPointer;
        return image;
    }

    /// <summary>Gives the node <paramref name="go"/> a face of <paramref name="color"/>; by default it takes the pointer (a panel stops presses beneath it).</summary>
    public static Image Paint(GameObject go, Color color, float radius = 0f, bool takesPointer = true)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = takesPointer;
        return image;
    }

    /// <summary>A picture kept in proportion; it takes no pointer.</summary>
    public static Image Picture(GameObject parent, string name, At at, Sprite? sprite, Color? color = null)
    {
        var image = Node(parent, name, at).AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.color = color ?? Color.White;
        return image;
    }

    /// <summary>A text in <paramref name="style"/>; a caption with a key shows that key's text in the player's language.</summary>
    public Text Text(GameObject parent, string name, At at, Caption caption, LabelStyle style) => Write(Node(parent, name, at), caption, style);

    /// <summary>Gives the node <paramref name="go"/> a text in <paramref name="style"/>.</summary>
    public Text Write(GameObject go, Caption caption, LabelStyle style)
    {
        var label = go.AddComponent<Text>();
        label.text = caption.text;
        label.fontSize = style.fontSize;
        label.color = Colour(style.color);
        label.alignment = style.alignment;
        label.lineSpacing = style.lineSpacing;
        label.horizontalOverflow = style.wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.verticalOverflow = style.overflow ? VerticalWrapMode.Overflow : VerticalWrapMode.Truncate;
        if (style.bestFitMin > 0)
        {
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = style.bestFitMin;
            label.resizeTextMaxSize = style.fontSize;
        }
        if (style.outlineWidth > 0f)
        {
            label.outlineWidth = style.outlineWidth;
            if (style.outlineColor.Length > 0) label.outlineColor = Colour(style.outlineColor);
        }
        if (!string.IsNullOrEmpty(caption.key)) _localise(go, caption.key);
        return label;
    }

    /// <summary>A text of <paramref name="fontSize"/> in a named colour.</summary>
    public Text Text(GameObject parent, string name, At at, Caption caption, int fontSize, string colour = "text", TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Text(parent, name, at, caption, new LabelStyle(fontSize, colour, alignment));

    /// <summary>
    /// A button in <paramref name="style"/>: its face, a caption filling it (none for
    /// <see cref="Caption.None"/>), the look that answers the pointer, and <paramref name="onClick"/>.
    /// </summary>
    public Button Button(GameObject parent, string name, At at, ButtonStyle style, Caption caption, Action? onClick)
    {
        var go = Node(parent, name, at);
        var button = MakeButton(go, style, onClick);
        if (!caption.omitted) Text(go, "Label", At.Fill, caption, new LabelStyle(style.fontSize, style.caption));
        return button;
    }

    /// <summary>Makes the node <paramref name="go"/> a button in <paramref name="style"/> without a caption (a template's root, a tile).</summary>
    public Button MakeButton(GameObject go, ButtonStyle style, Action? onClick) => MakeButton<Button>(go, style, onClick);

    /// <summary>Makes the node a button of kind <typeparamref name="T"/> (a button with more to it, as the settings fold-out).</summary>
    public T MakeButton<T>(GameObject go, ButtonStyle style, Action? onClick) where T : Button, new()
    {
        var image = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        var face = Colour(style.face);
        image.color = face;
        var size = RectTransform.Of(go).sizeDelta;
        image.cornerRadius = style.CornerFor(size.X, size.Y);
        var button = go.AddComponent<T>();
        if (onClick != null) button.onClick.AddListener(onClick);
        var look = go.AddComponent<ButtonLook>();
        look.button = button;
        look.image = image;
        look.style = style;
        look.normal = face;
        if (style.disabledFace.Length > 0) look.disabledFace = Colour(style.disabledFace);
        return button;
    }

    public Button Button(GameObject parent, string name, At at, string style, Caption caption, Action? onClick) =>
        Button(parent, name, at, ButtonStyle(style), caption, onClick);

    /// <summary>Gives <paramref name="text"/> a colour of its own, not one of the theme's.</summary>
    public static Text Tint(Text text, Color color)
    {
        text.color = color;
        return text;
    }

    public static Text CaptionOf(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>
    /// Makes <paramref name="root"/> a dialog over its whole canvas and returns its panel: a content
    /// group (a dimmed backdrop that takes the pointer, and the panel) that the tweened canvas fades,
    /// while the panel's own group moves as the theme's motion says.
    /// </summary>
    public GameObject Frame(GameObject root, Vector2 panelSize, string frameStyle, out TweeningCanvas tweeningCanvas)
    {
        var style = theme.Frame(frameStyle);
        RectTransform.Of(root).Stretch();
        var content = Fill(root, "Content");
        var contentGroup = content.AddComponent<CanvasGroup>();
        content.AddComponent<Image>().color = Colour(style.backdrop); // clicks beside the panel stop here
        var holder = content;
        if (style.fit)
        {
            holder = Node(content, "Fit", At.Centre(Vector2.Zero, panelSize));
            holder.AddComponent<ScreenFit>().designSize = panelSize;
        }
        var panel = Node(holder, "Panel", style.fit ? At.Fill : At.Centre(Vector2.Zero, panelSize));
        var panelGroup = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        image.color = Colour(style.panel);
        image.cornerRadius = style.cornerRadius;

        tweeningCanvas = root.AddComponent<TweeningCanvas>();
        tweeningCanvas.key = root.name;
        tweeningCanvas.contentGroup = contentGroup;
        tweeningCanvas.animatingGroup = panelGroup;
        theme.Motion(style.motion).ApplyTo(tweeningCanvas);
        return panel;
    }

    // ---- pictures -------------------------------------------------------------------------

    /// <summary>The sprite of an asset path (one per path and kit), or null for an empty one.</summary>
    public Sprite? SpriteOf(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        if (!_sprites.TryGetValue(assetPath, out var s)) _sprites[assetPath] = s = Sprite.FromAsset(assetPath);
        return s;
    }

    /// <summary>A soft white disc fading to nothing at its rim (glows behind rewards).</summary>
    public Sprite Glow()
    {
        if (_glow != null) return _glow;
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Glow" };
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
    public Sprite? CurrencyIcon(int index)
    {
        var list = TarnixManager.instance?.currencies;
        return list != null && index >= 0 && index < list.Length ? SpriteOf(list[index]?.icon) : null;
    }

    // ---- texts and sounds -----------------------------------------------------------------

    /// <summary>The text of a key, or <paramref name="fallback"/> while there is no table or it lacks the key.</summary>
    public static string L(string key, string? fallback = null)
    {
        var text = TarnixManager.localizationManager?.GetLocalizedValue(key);
        return string.IsNullOrEmpty(text) || text == key ? fallback ?? key : text;
    }

    /// <summary>The button sound: pitch 1 for a click, a random pitch between 0.6 and 0.8 for a close.</summary>
    public static void ClickSound() => Tarnix.Audio.AudioPlayer.instance?.PlaySFX(1f);
    public static void CloseSound() => Tarnix.Audio.AudioPlayer.instance?.PlaySFX(0.6f, 0.8f);

    private static void LocaliseWithFrameworkTables(GameObject go, string key) => go.AddComponent<LocalizedText>().key = key;
}
