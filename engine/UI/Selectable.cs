namespace Bounce.Engine.UI;

/// <summary>Base of controls: interactable unless switched off here or by a canvas group above.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows the control (its own image by default).</summary>
    public Graphic? targetGraphic;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        CanvasGroup.Combine(gameObject, out _, out var groupInteractable, out _);
        return groupInteractable;
    }
}
