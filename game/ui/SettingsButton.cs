/*
 * Unfolds and folds a settings panel by tweening its container's size. Start collects the active
 * buttons and works out the open size from their number, which OpenPanel later grows to. Press
 * toggles the panel together with the click catcher, whose zone event also leads to ClosePanel.
 * The isOpened flag decides which way a press goes, and Folded clears it only once the closing
 * tween has ended.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game.Ui;

/// <summary>
/// The settings button and its fold-out panel: the panel grows to fit its active buttons (so many
/// per line) and closes again on a second press or a press anywhere outside it.
/// </summary>
public sealed class SettingsButton : Button
{
    /// <summary>Size of the container while folded.</summary>
    public static readonly Vector2 FoldedSize = new(195f, 40f);

    public RectTransform? panel;
    public RectTransform? buttonsContainer;
    public int buttonsInLine = 2;
    public int lineHeight = 120;
    public int panelWidth = 360;
    public int defaultHeight = 40;
    public ClickCatcher? clickCatcher;
    public readonly List<Button> activeButtons = new();
    public Vector2 panelSize;
    /// <summary>
    /// True from the start of the unfolding to the end of the folding, so a press during the fold
    /// closes again and does not reopen.
    /// </summary>
    public bool isOpened;

    private Tween? _sizeTween;
    private Action<bool>? _onZone;

    protected override void Awake()
    {
        base.Awake();
        panel?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (!isOpened) panel?.gameObject.SetActive(false);
        ListenToCatcher();
        activeButtons.Clear();
        if (buttonsContainer != null)
            foreach (var child in buttonsContainer.transform.children)
            {
                // Tests the child's own flag: the panel above may be inactive here, which would
                // make activeInHierarchy false for every button.
                if (!child.gameObject.activeSelf) continue;
                var b = child.gameObject.GetComponent<Button>();
                if (b != null) activeButtons.Add(b);
            }
        panelSize = PanelSize(activeButtons.Count, buttonsInLine, panelWidth, defaultHeight, lineHeight);
        if (!isOpened) foreach (var b in activeButtons) b.transform.localScale = Vector3.Zero;
    }

    /// <summary>Width, and the folded height plus one line per started group of buttons.</summary>
    public static Vector2 PanelSize(int buttons, int perLine, int width, int folded, int line)
    {
        // Rounds up, so 5 buttons at 2 per line take 3 lines, and with 40 folded and 120 a line
        // the height is 400. A perLine of zero or less gives each button its own line and avoids
        // dividing by zero.
        int lines = perLine <= 0 ? buttons : buttons / perLine + (buttons % perLine > 0 ? 1 : 0);
        return new Vector2(width, folded + line * lines);
    }

    protected override void OnEnable() => ListenToCatcher();

    // Also from Start: the catcher may be assigned after creation.
    private void ListenToCatcher()
    {
        _onZone ??= OnZoneClick;
        // Removing first keeps a single subscription though both OnEnable and Start come here; it
        // needs the same cached delegate each time.
        clickCatcher?.onZoneClick.RemoveListener(_onZone);
        clickCatcher?.onZoneClick.AddListener(_onZone);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onZone != null) clickCatcher?.onZoneClick.RemoveListener(_onZone);
    }

    protected override void Press()
    {
        base.Press();
        if (isOpened)
        {
            clickCatcher?.Close();
            ClosePanel();
        }
        else
        {
            clickCatcher?.Open();
            OpenPanel();
        }
    }

    public void OnZoneClick(bool state)
    {
        if (!state && isOpened) ClosePanel();
    }

    public void OpenPanel()
    {
        isOpened = true;
        panel?.gameObject.SetActive(true);
        var container = buttonsContainer;
        if (container == null) return;
        container.sizeDelta = FoldedSize;
        foreach (var b in activeButtons) b.transform.localScale = Vector3.Zero;
        _sizeTween?.Kill();
        // Runs in real time, so the panel still opens while the time scale is 0. The buttons stay
        // at zero scale until the container has its full size, then pop up together.
        _sizeTween = Tweens.Vector2(FoldedSize, panelSize, 0.1f, v => container.sizeDelta = v).SetUpdate(true)
            .OnComplete(() =>
            {
                foreach (var b in activeButtons)
                {
                    var t = b.transform;
                    Tweens.Sequence()
                        .Append(Tweens.Scale(t, 1.4f, 0.05f).SetEase(Ease.OutCubic))
                        .Append(Tweens.Scale(t, 1f, 0.1f).SetEase(Ease.InCubic))
                        .SetUpdate(true);
                }
            });
    }

    public void ClosePanel()
    {
        foreach (var b in activeButtons) b.transform.localScale = Vector3.Zero;
        var container = buttonsContainer;
        if (container == null) { Folded(); return; }
        _sizeTween?.Kill();
        // Starts from the current size, so closing a half-open panel does not jump.
        _sizeTween = Tweens.Vector2(container.sizeDelta, FoldedSize, 0.1f, v => container.sizeDelta = v).SetUpdate(true)
            .OnComplete(Folded);
    }

    private void Folded()
    {
        isOpened = false;
        panel?.gameObject.SetActive(false);
    }
}
