using System.Numerics;

namespace Bounce.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle: solid, rounded, or a sprite; optionally filled partly (progress bars and countdown
/// rings). Fill origins: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom,
/// 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>Corner radius in canvas units for a rounded rectangle (0 is square).</summary>
    public float cornerRadius;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>The visible part, 0..1 (clamped).</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>For a horizontal or vertical fill: the visible part of the rectangle in normalised coordinates (0..1).</summary>
    public Rect GetLinearFillRegion()
    {
        if (type != ImageType.Filled) return new Rect(0, 0, 1, 1);
        float f = _fillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 1 ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f),
            FillMethod.Vertical => fillOrigin == 1 ? new Rect(0f, 1f - f, 1f, f) : new Rect(0f, 0f, 1f, f),
            _ => new Rect(0, 0, 1, 1),
        };
    }

    /// <summary>
    /// For a radial fill: the start angle (degrees, counter-clockwise from +x) and the signed sweep
    /// (negative is clockwise) of the visible pie.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        sweepDegrees = 360f * _fillAmount * (fillClockwise ? -1f : 1f);
    }

    /// <summary>Whether a normalised point (0..1 across the rectangle) is inside the filled part.</summary>
    public bool IsFilledAt(Vector2 normalized)
    {
        if (type != ImageType.Filled) return true;
        if (fillMethod != FillMethod.Radial360) return GetLinearFillRegion().Contains(normalized);
        if (_fillAmount >= 1f) return true;
        if (_fillAmount <= 0f) return false;
        GetRadialFill(out var start, out var sweep);
        var d = normalized - new Vector2(0.5f, 0.5f);
        float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        float rel = sweep < 0f ? start - ang : ang - start;
        rel = ((rel % 360f) + 360f) % 360f;
        return rel <= MathF.Abs(sweep);
    }

    /// <summary>Width ÷ height of the sprite (1 without one).</summary>
    public float spriteAspect => sprite == null || sprite.rect.height <= 0f ? 1f : sprite.rect.width / sprite.rect.height;

    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }
}
