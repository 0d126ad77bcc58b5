using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>
/// Keeps the whole reference area of its canvas scaler on screen: matched to the width on tall
/// windows and to the height on wide ones, so a dialog laid out for portrait still fits a landscape window.
/// </summary>
public sealed class FitCanvasScaler : Component
{
    private CanvasScaler? _scaler;

    protected override void Awake() => _scaler = GetComponent<CanvasScaler>();

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_scaler == null || Screen.height <= 0 || _scaler.referenceResolution.Y <= 0f) return;
        float screen = (float)Screen.width / Screen.height;
        float reference = _scaler.referenceResolution.X / _scaler.referenceResolution.Y;
        _scaler.matchWidthOrHeight = screen > reference ? 1f : 0f;
    }
}
