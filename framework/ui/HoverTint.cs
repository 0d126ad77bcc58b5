using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>Brightens a button's image while the mouse is over it and the button can be pressed.</summary>
public sealed class HoverTint : Component
{
    public Image? image;
    public Button? button;
    /// <summary>Added to each colour channel while hovered.</summary>
    public float lift = 0.12f;

    private Color _base;
    private bool _hovered;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
        if (image != null) _base = image.color;
    }

    protected override void Update()
    {
        if (image == null) return;
        // The event system's last hit test; no extra ray per button.
        var hit = EventSystem.current.pointer.hitGraphic;
        bool over = hit != null && (button == null || button.IsInteractable()) && IsUnder(hit.transform);
        if (over == _hovered) return;
        _hovered = over;
        image.color = over ? new Color(MathF.Min(1f, _base.r + lift), MathF.Min(1f, _base.g + lift), MathF.Min(1f, _base.b + lift), _base.a) : _base;
    }

    protected override void OnDisable()
    {
        if (_hovered && image != null) image.color = _base;
        _hovered = false;
    }

    private bool IsUnder(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (ReferenceEquals(p, transform)) return true;
        return false;
    }
}
