using System.Numerics;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>
/// Where a kit node sits in its parent: a box of <see cref="size"/> whose pivot is at
/// <see cref="position"/> from its anchor point, or a span between two anchor points of the parent
/// (<see cref="Fill"/>: the whole parent).
/// </summary>
public readonly record struct At(Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The whole parent.</summary>
    public static readonly At Fill = Span(Vector2.Zero, Vector2.One);

    /// <summary>A box centred on <paramref name="centre"/>, measured from the parent's centre.</summary>
    public static At Centre(Vector2 centre, Vector2 size) => new(Middle, Middle, centre, size, Middle);
    public static At Centre(float x, float y, float width, float height) => Centre(new Vector2(x, y), new Vector2(width, height));

    /// <summary>A box whose pivot (default its centre) is at <paramref name="position"/> from the anchor point.</summary>
    public static At Anchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) => new(anchor, anchor, position, size, pivot ?? Middle);

    /// <summary>The part of the parent between two anchor points (fractions of its size).</summary>
    public static At Span(Vector2 anchorMin, Vector2 anchorMax) => new(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero, Middle);

    /// <summary>The part of the parent between two anchor points, moved in by corner offsets (in reference units).</summary>
    public static At Inset(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        new(anchorMin, anchorMax, (offsetMin + offsetMax) * 0.5f, offsetMax - offsetMin, Middle);

    /// <summary>The size a box of this placement has of its own (a span has none).</summary>
    public bool spans => anchorMin != anchorMax;

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}
