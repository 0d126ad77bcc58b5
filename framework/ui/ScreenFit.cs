using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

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
