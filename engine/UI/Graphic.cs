using System.Numerics;

namespace Bounce.Engine.UI;

/// <summary>Base of everything drawn on a canvas; a raycast target takes the pointer where it is topmost.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public Canvas? canvas => rectTransform.FindRootCanvas();

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>Colour with every canvas group's alpha above applied.</summary>
    public Color effectiveColor
    {
        get
        {
            CanvasGroup.Combine(gameObject, out var a, out _, out _);
            var c = color;
            c.a *= a;
            return c;
        }
    }

    /// <summary>Whether a point in this graphic's local space (relative to its pivot) takes the pointer.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local, in Rect rect) => rect.Contains(local);

    public void CrossFadeAlpha(float alpha) { var c = color; c.a = alpha; color = c; }
}
