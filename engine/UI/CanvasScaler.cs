using System.Numerics;

namespace Bounce.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How a screen of another shape than the reference is met.</summary>
public enum CanvasScreenMatchMode
{
    /// <summary>Blend width and height ratios by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area fits on screen: the smaller ratio, whatever the orientation.</summary>
    Expand,
}

/// <summary>
/// Scales an overlay canvas from a reference resolution to the window: the factor blends (in log
/// space) between width ratio (match 0) and height ratio (match 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight;
    public CanvasScreenMatchMode screenMatchMode = CanvasScreenMatchMode.MatchWidthOrHeight;
    /// <summary>The factor in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (screenMatchMode == CanvasScreenMatchMode.Expand)
            return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
    }
}
