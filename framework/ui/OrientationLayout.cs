using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>
/// Gives a canvas a second arrangement for windows wider than tall: its own reference area, and a
/// landscape placement for each node that needs one. It switches when the window changes shape
/// (a resize, fullscreen); in steady state a frame costs one comparison.
/// </summary>
public sealed class OrientationLayout : Component
{
    public CanvasScaler? scaler;
    public Vector2 portraitReference = new(1080f, 1920f);
    public Vector2 landscapeReference = new(2000f, 1080f);

    private readonly List<(RectTransform rt, At portrait, At landscape)> _places = new();
    private int _shape = -1;

    /// <summary>Whether the landscape arrangement is the one applied.</summary>
    public bool landscape => _shape == 1;

    /// <summary>Gives <paramref name="go"/> a landscape placement; its placement now is the portrait one.</summary>
    public GameObject Place(GameObject go, At landscape)
    {
        var rt = RectTransform.Of(go);
        var portrait = new At(rt.anchorMin, rt.anchorMax, rt.anchoredPosition, rt.sizeDelta, rt.pivot);
        _places.Add((rt, portrait, landscape));
        if (_shape == 1) landscape.ApplyTo(rt);
        return go;
    }

    /// <summary>A node placed by <paramref name="portrait"/> or <paramref name="landscape"/>, by the window's shape.</summary>
    public GameObject Node(GameObject parent, string name, At portrait, At landscape) => Place(UiKit.Node(parent, name, portrait), landscape);

    /// <summary>Where <paramref name="rt"/> belongs in the arrangement applied now (null for a node with one placement).</summary>
    public At? Home(RectTransform rt)
    {
        foreach (var p in _places)
            if (p.rt == rt) return _shape == 1 ? p.landscape : p.portrait;
        return null;
    }

    protected override void Start() => Apply();
    protected override void Update() => Apply();

    /// <summary>Applies the arrangement of the window's shape, if it is not the one applied.</summary>
    public void Apply()
    {
        if (Screen.width <= 0 || Screen.height <= 0) return;
        int shape = Screen.width > Screen.height ? 1 : 0;
        if (shape == _shape) return;
        _shape = shape;
        if (scaler != null) scaler.referenceResolution = shape == 1 ? landscapeReference : portraitReference;
        foreach (var (rt, portrait, landscape) in _places) (shape == 1 ? landscape : portrait).ApplyTo(rt);
    }
}
