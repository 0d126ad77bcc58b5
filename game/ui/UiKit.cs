using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Ui;

/// <summary>Small builders for the menus' UI objects, placed by anchor, pivot and position.</summary>
internal static class UiKit
{
    public static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform.Of(go);
        return go;
    }

    /// <summary>A child filling its parent.</summary>
    public static GameObject Stretched(Transform parent, string name)
    {
        var go = Node(parent, name);
        RectTransform.Of(go).Stretch();
        return go;
    }

    /// <summary>A child of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public static GameObject Placed(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Node(parent, name);
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    public static Image Panel(GameObject go, Color color, float radius = 0f, bool raycast = true)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(GameObject go, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>A label whose words come from the word tables.</summary>
    public static WordLabel Word(GameObject go, string key, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Label(go, "", size, color, align);
        var w = go.AddComponent<WordLabel>();
        w.Key = key;
        return w;
    }

    /// <summary>A rounded button with a centred label, its mouse looks and its action.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string wordKey, int fontSize, Color textColor, Action? onClick)
    {
        var go = Placed(parent, name, anchor, position, size);
        var b = MakeButton(go, color, Math.Min(size.X, size.Y) * 0.3f, onClick);
        Word(Stretched(go.transform, "Label"), wordKey, fontSize, textColor);
        return b;
    }

    public static Button MakeButton(GameObject go, Color color, float radius, Action? onClick)
    {
        Panel(go, color, radius);
        var b = go.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        go.AddComponent<ButtonLook>();
        return b;
    }
}
