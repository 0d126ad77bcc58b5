using System.Numerics;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

/// <summary>A 540×960 window with helpers to build canvases and rectangles and to press the pointer.</summary>
internal sealed class UIScene : IDisposable
{
    public readonly Runtime Rt;

    public UIScene(int width = 540, int height = 960)
    {
        Rt = new Runtime { RethrowExceptions = true };
        Rt.Input.screenWidth = width;
        Rt.Input.screenHeight = height;
    }

    public void Dispose() => Rt.Dispose();

    /// <summary>An overlay canvas scaled from 1080×1920 (so one canvas unit is half a pixel here).</summary>
    public Canvas Canvas(int sortingOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An image placed by its lower-left corner and size in canvas units.</summary>
    public static Image Box(Component parent, string name, float x, float y, float w, float h)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return rt.gameObject.AddComponent<Image>();
    }

    public static T With<T>(Component c) where T : Component, new() => c.gameObject.AddComponent<T>();

    /// <summary>Canvas units to screen pixels at the default window (half).</summary>
    public static Vector2 Px(float x, float y) => new(x * 0.5f, y * 0.5f);

    public void Frame()
    {
        Rt.Tick(1f / 60f);
        Rt.Input.EndFrame();
    }

    public void Down(Vector2 at) { Rt.Input.mousePosition = at; Rt.Input.PressMouse(0); Frame(); }
    public void Move(Vector2 to) { Rt.Input.mousePosition = to; Frame(); }
    public void Up(Vector2 at) { Rt.Input.mousePosition = at; Rt.Input.ReleaseMouse(0); Frame(); }
    public void Click(Vector2 at) { Down(at); Up(at); }
}
