/*
 * Recolours a button's image every LateUpdate from its current state, starting from the colour
 * captured in Awake.
 */
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.Game.TemplateKit;

/// <summary>The mouse looks of a button: lighter under the pointer, darker while pressed, faded when it cannot be pressed.</summary>
public sealed class ButtonLook : Component
{
    public Button? button;
    public Image? image;
    public Color normal = Color.White;

    protected override void Awake()
    {
        button ??= gameObject.GetComponent<Button>();
        image ??= gameObject.GetComponent<Image>();
        // Tints start from this copy, so they never compound; a colour set directly on the image
        // later is overwritten.
        if (image != null) normal = image.color;
    }

    protected override void LateUpdate()
    {
        if (image == null || button == null) return;
        image.color = LookOf(normal, button.IsInteractable(), button.isPressed, IsHovered());
    }

    private bool IsHovered()
    {
        var hit = Runtime.CurrentOrNull?.GetService<EventSystem>()?.pointer.hitGraphic;
        // Climbs the parents, so a child graphic under the pointer also counts as hovering the
        // button.
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }

    public static Color LookOf(Color normal, bool interactable, bool pressed, bool hovered)
    {
        // Checked first, so a disabled button stays faded even while pressed or hovered.
        if (!interactable) return new Color(normal.r * 0.6f, normal.g * 0.6f, normal.b * 0.6f, normal.a * 0.5f);
        if (pressed) return new Color(normal.r * 0.78f, normal.g * 0.78f, normal.b * 0.78f, normal.a);
        // Moves 22% towards white: a channel of 0.5 becomes 0.61, while alpha stays.
        if (hovered) return Color.Lerp(normal, new Color(1f, 1f, 1f, normal.a), 0.22f);
        return normal;
    }
}
