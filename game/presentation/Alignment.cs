using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Presentation;

/// <summary>Pins an object to an edge (or the centre) of the main camera's view on its first frame.</summary>
public class Alignment : Component
{
    public enum vAlignment { none = 0, top = 1, center = 2, bottom = 3 }
    public enum hAlignment { none = 0, left = 1, center = 2, right = 3 }

    /// <summary>Offsets count in half extents of the view instead of world units.</summary>
    public bool relative;
    /// <summary>Centre of the view.</summary>
    public Vector2 c;
    /// <summary>Half height and half width of the view.</summary>
    public float h, w;
    public vAlignment vAlign;
    public hAlignment hAlign;
    public float xOffset, yOffset;
    public ViewCorners corners;

    protected override void Start() => SetAlignment();

    public void SetAlignment()
    {
        if (!MeasureView(out var p)) return;

        // Edges are measured from the view's centre, so the pin holds wherever the camera stands.
        float x = hAlign switch
        {
            hAlignment.right => c.X + w,
            hAlignment.center => c.X,
            hAlignment.left => c.X - w,
            _ => p.X,
        };
        float y = vAlign switch
        {
            vAlignment.bottom => c.Y - h,
            vAlignment.center => c.Y,
            vAlignment.top => c.Y + h,
            _ => p.Y,
        };
        if (relative)
        {
            x = hAlign == hAlignment.center ? x + w * xOffset : x * xOffset;
            y = vAlign == vAlignment.center ? y + h * yOffset : y * yOffset;
        }
        else
        {
            x += xOffset;
            y += yOffset;
        }
        transform.position = new Vector3(x, y, p.Z);
    }

    /// <summary>Stores the object's offset from the view's centre in half extents (both alignments centred).</summary>
    public void GetRelativePosition()
    {
        if (!MeasureView(out var p)) return;
        hAlign = hAlignment.center;
        vAlign = vAlignment.center;
        relative = true;
        if (w != 0f) xOffset = (p.X - c.X) / w;
        if (h != 0f) yOffset = (p.Y - c.Y) / h;
    }

    /// <summary>World left, right, top and bottom of a camera's view at the depth of a point.</summary>
    public struct ViewCorners
    {
        public float left, right, top, bottom;

        public static ViewCorners Of(Camera cam, Vector3 at)
        {
            float depth = cam.WorldToCameraPoint(at).Z;
            var lowLeft = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
            var upRight = cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
            return new ViewCorners { left = lowLeft.X, right = upRight.X, bottom = lowLeft.Y, top = upRight.Y };
        }
    }

    /// <summary>The view's corners, centre and half extents at this object's depth; false without a camera.</summary>
    private bool MeasureView(out Vector3 p)
    {
        p = transform.position;
        var cam = Camera.main;
        if (cam == null) return false;
        corners = ViewCorners.Of(cam, p);
        c = new Vector2((corners.left + corners.right) * 0.5f, (corners.top + corners.bottom) * 0.5f);
        w = corners.right - c.X;
        h = corners.top - c.Y;
        return true;
    }
}
