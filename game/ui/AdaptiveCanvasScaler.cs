using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.Game;

/// <summary>
/// Keeps the menus' reference screen inside the window: a window narrower than the reference
/// matches its width, a wider one (landscape) its height, so the central column always fits.
/// </summary>
public sealed class AdaptiveCanvasScaler : Component
{
    public CanvasScaler? scaler;

    protected override void Awake() => scaler ??= gameObject.GetComponent<CanvasScaler>();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (scaler == null || Screen.height <= 0) return;
        var reference = scaler.referenceResolution;
        scaler.matchWidthOrHeight = (float)Screen.width / Screen.height > reference.X / reference.Y ? 1f : 0f;
    }
}
