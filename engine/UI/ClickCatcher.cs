namespace Bounce.Engine.UI;

/// <summary>
/// An invisible full-screen layer that takes presses wherever nothing above it does: a fold-out
/// panel opens it beneath itself and closes when <see cref="onZoneClick"/> reports a press outside
/// (with false). Put it on a stretched object below the panel in the hierarchy.
/// </summary>
public sealed class ClickCatcher : Graphic, IPointerDownHandler
{
    // The current runtime's catcher.
    private static ClickCatcher? _instance
    {
        get => Runtime.CurrentOrNull?.GetService<ClickCatcher>();
        set => Runtime.Current.SetService(value);
    }

    public UIEvent<bool> onZoneClick = new();
    /// <summary>Hide the catcher after reporting a press.</summary>
    public bool closeOnClick = true;

    public ClickCatcher() { color = Color.Clear; }

    /// <summary>The catcher most recently enabled.</summary>
    public static ClickCatcher? instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public bool isOpen => gameObject.activeSelf;

    protected internal override void Awake()
    {
        base.Awake();
        rectTransform.Stretch();
    }

    protected internal override void OnEnable() => _instance = this;
    protected internal override void OnDestroy() { if (_instance == this) _instance = null; }

    public void Open() => gameObject.SetActive(true);
    public void Close() => gameObject.SetActive(false);

    public void OnPointerDown(PointerEventData e)
    {
        onZoneClick.Invoke(false);
        if (closeOnClick) Close();
    }

    protected internal override void OnCloned(Component original) => onZoneClick = new UIEvent<bool>();
}
