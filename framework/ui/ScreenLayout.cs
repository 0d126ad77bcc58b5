using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Localization;

namespace Tarnix.UI;

/// <summary>
/// Builds the framework's dialog templates on the UI toolkit: a dimmed backdrop that takes the
/// pointer, a centred panel that scales in, labels that localise themselves, buttons that light up
/// under the mouse. Sizes are canvas units of the framework's 1080 x 1920 reference.
/// </summary>
internal static class ScreenLayout
{
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PanelColor = new(0.14f, 0.12f, 0.24f, 0.97f);
    public static readonly Color TitleColor = Color.White;
    public static readonly Color BodyColor = new(0.86f, 0.86f, 0.94f);
    public static readonly Color ConfirmColor = new(1f, 0.55f, 0.12f);
    public static readonly Color CancelColor = new(0.36f, 0.35f, 0.48f);

    public static readonly Vector2 ButtonSize = new(330f, 120f);

    public static GameObject Node(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform.Of(go);
        return go;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Place(GameObject go, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Text Label(GameObject parent, string name, string key, int fontSize, Color color, Vector2 position, Vector2 size)
    {
        var go = Node(parent, name);
        Place(go, position, size);
        var text = go.AddComponent<Text>();
        text.text = key;
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.lineSpacing = 1.1f;
        if (!string.IsNullOrEmpty(key)) go.AddComponent<LocalizedText>().key = key;
        return text;
    }

    public static Button Button(GameObject parent, string name, string labelKey, Color color, Vector2 position, Vector2? size = null)
    {
        var go = Node(parent, name);
        Place(go, position, size ?? ButtonSize);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 56f;
        var button = go.AddComponent<Button>();
        go.AddComponent<HoverTint>();
        var label = Label(go, "Label", labelKey, 52, Color.White, Vector2.Zero, Vector2.Zero);
        RectTransform.Of(label.gameObject).Stretch();
        return button;
    }

    /// <summary>
    /// A dialog root stretched over the canvas with its panel: the content group (backdrop and
    /// panel) fades, the panel's own group scales in and out.
    /// </summary>
    public static (GameObject root, TweeningCanvas canvas, GameObject panel) Dialog(string name, Vector2 panelSize)
    {
        var root = GameObject.CreateTemplate(name);
        RectTransform.Of(root).Stretch();
        var content = Node(root, "Content");
        RectTransform.Of(content).Stretch();
        var contentGroup = content.AddComponent<CanvasGroup>();
        var backdrop = content.AddComponent<Image>();
        backdrop.color = BackdropColor; // a raycast target: clicks beside the panel stop here

        var panel = Node(content, "Panel");
        Place(panel, Vector2.Zero, panelSize);
        var panelGroup = panel.AddComponent<CanvasGroup>();
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = PanelColor;
        panelImage.cornerRadius = 48f;

        var canvas = root.AddComponent<TweeningCanvas>();
        canvas.key = name;
        canvas.contentGroup = contentGroup;
        canvas.animatingGroup = panelGroup;
        canvas.openAnimationType = TweeningCanvas.AnimationType.SCALE;
        (canvas.openStartValue, canvas.openEndValue, canvas.openDuration, canvas.openEase) = (0.85f, 1f, 0.3f, Ease.OutBack);
        canvas.closeAnimationType = TweeningCanvas.AnimationType.SCALE;
        (canvas.closeStartValue, canvas.closeEndValue, canvas.closeDuration, canvas.closeEase) = (1f, 0.85f, 0.15f, Ease.InQuad);
        return (root, canvas, panel);
    }
}
