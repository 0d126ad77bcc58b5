using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>
/// A button's face as its style says: lighter under the pointer, darker while held, greyed or faded
/// when it cannot be pressed. The one look component of every kit-built button.
/// </summary>
public sealed class ButtonLook : Component
{
    public Button? button;
    public Image? image;
    public ButtonStyle style = new();
    /// <summary>The face at rest; set it to recolour the button.</summary>
    public Color normal = Color.White;
    /// <summary>The face while it cannot be pressed, when the style names one.</summary>
    public Color? disabledFace;

    protected override void Awake()
    {
        button ??= gameObject.GetComponent<Button>();
        image ??= gameObject.GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (image == null || button == null) return;
        bool interactable = button.IsInteractable();
        // Only what the style answers to is read: a plain button never asks the event system.
        bool hovered = interactable && style.answersPointer && !button.isPressed && IsHovered();
        image.color = LookOf(style, normal, disabledFace, interactable, button.isPressed, hovered);
    }

    private bool IsHovered()
    {
        var hit = Runtime.CurrentOrNull?.GetService<EventSystem>()?.pointer.hitGraphic;
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }

    public static Color LookOf(ButtonStyle style, Color normal, Color? disabledFace, bool interactable, bool pressed, bool hovered)
    {
        if (!interactable)
        {
            if (disabledFace is { } f) return new Color(f.r, f.g, f.b, normal.a);
            return new Color(normal.r * style.disabledShade, normal.g * style.disabledShade, normal.b * style.disabledShade, normal.a * style.disabledAlpha);
        }
        if (pressed && style.pressedShade != 1f) return new Color(normal.r * style.pressedShade, normal.g * style.pressedShade, normal.b * style.pressedShade, normal.a);
        if (hovered)
        {
            var c = style.hoverWhiten != 0f ? Color.Lerp(normal, new Color(1f, 1f, 1f, normal.a), style.hoverWhiten) : normal;
            float l = style.hoverLift;
            return new Color(MathF.Min(1f, c.r + l), MathF.Min(1f, c.g + l), MathF.Min(1f, c.b + l), c.a);
        }
        return normal;
    }
}
