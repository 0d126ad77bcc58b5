using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>
/// Places the active children of its rectangle in rows of <see cref="columns"/> cells, from the top
/// down in child order, each row centred (a short last row too): lists built at run time (levels,
/// shop items) need no positions.
/// </summary>
public sealed class GridPlacement : Component
{
    public int columns = 1;
    public Vector2 cellSize = new(200f, 200f);
    public Vector2 spacing = new(20f, 20f);

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        int cols = Math.Max(1, columns);
        int count = 0;
        foreach (var child in transform.children)
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) count++;
        int n = 0;
        foreach (var child in transform.children)
        {
            var go = child.gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            int row = n / cols, col = n % cols;
            int inRow = Math.Min(cols, count - row * cols);
            float width = inRow * cellSize.X + (inRow - 1) * spacing.X;
            var rt = RectTransform.Of(go);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = new Vector2(-width / 2f + cellSize.X / 2f + col * (cellSize.X + spacing.X),
                -cellSize.Y / 2f - row * (cellSize.Y + spacing.Y));
            n++;
        }
    }
}
