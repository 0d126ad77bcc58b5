/*
 * Keeps an on/off state that clicks and callers change through isOn, which updates the graphic
 * before raising onValueChanged, so listeners see the new state; setting the same value again
 * raises nothing.
 */
namespace Bounce.Engine.UI;

/// <summary>An on/off control; its checkmark graphic is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    /// <summary>
    /// Gives the copy its own event, so listeners added to the original do not hear the copy's
    /// changes.
    /// </summary>
    protected internal override void OnCloned(Component original) => onValueChanged = new UIEvent<bool>();
}
