using Bounce.Engine;

namespace Tarnix.UI;

/// <summary>A set of panels by key, one of them current; switching closes the current one, then opens the next.</summary>
public class TweeningCanvasController : Component
{
    public Dictionary<string, TweeningCanvas> tweeningCanvasDict = new(StringComparer.Ordinal);
    public TweeningCanvas? currentCanvas;

    protected override void Awake()
    {
        foreach (var canvas in gameObject.GetComponentsInChildren<TweeningCanvas>(includeInactive: true))
        {
            if (!IsSwitchedOn(canvas.transform)) continue;
            if (canvas.defaultCanvas) currentCanvas = canvas;
            if (!tweeningCanvasDict.TryAdd(canvas.key, canvas))
                Log.Error($"{name}: two panels share the key \"{canvas.key}\"; the second cannot be reached.");
        }
    }

    /// <summary>Every object from the panel up to this one is switched on (this one may still be waking).</summary>
    private bool IsSwitchedOn(Transform t)
    {
        for (var p = t; p != null && !ReferenceEquals(p, transform); p = p.parent)
            if (!p.gameObject.activeSelf) return false;
        return true;
    }

    public void PopupCanvas(string key)
    {
        if (tweeningCanvasDict.TryGetValue(key, out var canvas)) canvas.Open();
    }

    public void CloseCanvas(string key) => CloseCanvas(key, null);

    public void CloseCanvas(string key, Action? callback)
    {
        if (tweeningCanvasDict.TryGetValue(key, out var canvas)) canvas.Close(callback);
    }

    /// <summary>Closes the current panel, then opens <paramref name="key"/>'s, which becomes current once open.</summary>
    public void SwitchCanvas(string key)
    {
        var old = currentCanvas;
        if (old == null) return;
        old.Close(() =>
        {
            if (!tweeningCanvasDict.TryGetValue(key, out var next)) return;
            next.Open(() => currentCanvas = next);
        });
    }

    protected override void OnCloned(Component original)
    {
        // The copy collects its own panels when it wakes.
        tweeningCanvasDict = new Dictionary<string, TweeningCanvas>(StringComparer.Ordinal);
    }
}
