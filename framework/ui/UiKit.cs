using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Localization;
using Tarnix.Manager;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// Builders for the framework's canvases as templates (the shop, the main and game canvases, the
/// loading screen): boxes, pictures, texts by key or as they stand, buttons, on a 1080 × 1920
/// reference area that <see cref="FitCanvasScaler"/> keeps whole in portrait and landscape.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.09f, 0.1f, 0.2f, 1f);
    public static readonly Color Panel = new(0.15f, 0.17f, 0.32f, 0.96f);
    public static readonly Color Cell = new(0.22f, 0.25f, 0.44f, 1f);
    public static readonly Color Accent = new(1f, 0.6f, 0.15f, 1f);
    public static readonly Color Go = new(0.3f, 0.76f, 0.42f, 1f);
    public static readonly Color Calm = new(0.36f, 0.38f, 0.55f, 1f);
    public static readonly Color Sky = new(0.25f, 0.55f, 0.95f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f, 1f);
    public static readonly Color Muted = new(0.62f, 0.65f, 0.78f, 1f);

    /// <summary>A canvas template filling the window with the framework's reference area.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var root = GameObject.CreateTemplate(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<FitCanvasScaler>();
        return root;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 centre, Vector2 size, Vector2? anchor = null)
    {
        var go = ScreenLayout.Node(parent, name);
        ScreenLayout.Place(go, centre, size, anchor);
        return go;
    }

    public static GameObject Fill(GameObject parent, string name)
    {
        var go = ScreenLayout.Node(parent, name);
        RectTransform.Of(go).Stretch();
        return go;
    }

    public static Image Box(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, float radius = 0f, bool takesPointer = false)
    {
        var image = Node(parent, name, centre, size).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = takesPointer;
        return image;
    }

    public static Image Picture(GameObject parent, string name, Vector2 centre, Vector2 size, Sprite? sprite = null)
    {
        var image = Node(parent, name, centre, size).AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A text; with a key it is localised when it starts, otherwise <paramref name="text"/> stands.</summary>
    public static Text Text(GameObject parent, string name, Vector2 centre, Vector2 size, string text, int fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string? key = null)
    {
        var go = Node(parent, name, centre, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        if (!string.IsNullOrEmpty(key)) go.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A rounded button with a caption (localised by <paramref name="key"/> when given), greyed while not interactable.</summary>
    public static Button Button(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, string caption, int fontSize = 48, string? key = null)
    {
        var go = Node(parent, name, centre, size);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonShade>().Bind(button, image, color);
        var label = Text(go, "Label", Vector2.Zero, Vector2.Zero, caption, fontSize, key: key);
        RectTransform.Of(label.gameObject).Stretch();
        label.raycastTarget = false;
        return button;
    }

    public static Text CaptionOf(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>The text of a key, or <paramref name="fallback"/> while there is no table or it lacks the key.</summary>
    public static string L(string key, string? fallback = null)
    {
        var text = TarnixManager.localizationManager?.GetLocalizedValue(key);
        return string.IsNullOrEmpty(text) || text == key ? fallback ?? key : text;
    }
}

/// <summary>Template builders that need the meta-game's components.</summary>
public static class UiKitMeta
{
    /// <summary>A currency's icon and balance, as a template node.</summary>
    public static Tarnix.Currency.UI.CurrencyLabel Currency(GameObject parent, int index, Vector2 centre, Vector2 size, int fontSize = 44)
    {
        var go = UiKit.Node(parent, "Currency" + index, centre, size);
        var back = go.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.35f);
        back.cornerRadius = size.Y * 0.5f;
        back.raycastTarget = false;
        UiKit.Picture(go, "Icon", new Vector2(-size.X * 0.5f + size.Y * 0.55f, 0f), new Vector2(size.Y * 0.85f, size.Y * 0.85f));
        UiKit.Text(go, "Amount", new Vector2(size.Y * 0.5f, 0f), new Vector2(size.X - size.Y * 1.4f, size.Y), "0", fontSize, alignment: TextAnchor.MiddleLeft);
        var label = go.AddComponent<Tarnix.Currency.UI.CurrencyLabel>();
        label.currencyIndex = index;
        return label;
    }
}
