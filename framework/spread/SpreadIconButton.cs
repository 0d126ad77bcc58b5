/*
 * Keeps a button's icon in step with the current promotion while the component is enabled:
 * OnEnable draws the icon at once and then subscribes for later changes, and OnDisable ends both
 * the subscription and the bounce.
 */
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Tarnix.Spread;

/// <summary>A spread button showing the promoted app's bouncing icon, refreshed when a new app arrives.</summary>
public sealed class SpreadIconButton : SpreadButton
{
    public RectTransform? spreadIconRoot;
    public Image? spreadIcon;
    internal Tween? tween;

    private Action? _onUpdated;

    protected override void OnEnable()
    {
        UpdateSpreadAppIcon();
        tween?.Kill();
        tween = Bounce(spreadIconRoot, this);
        _onUpdated ??= UpdateSpreadAppIcon;
        SpreadManager.SpreadAppUpdated += _onUpdated;
    }

    protected override void OnDisable()
    {
        SpreadManager.SpreadAppUpdated -= _onUpdated;
        if (tween is { isActive: true }) tween.Kill();
        tween = null;
    }

    public void UpdateSpreadAppIcon()
    {
        var spread = SpreadManager.current;
        // Without a manager the last sprite stays; with a manager but no promotion the icon is
        // cleared.
        if (spread == null || spreadIcon == null) return;
        spreadIcon.sprite = spread.spreadConfig == null ? null : spread.LoadSprite(spread.spreadConfig.iconUrl);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The clone's OnEnable must bind its own handler, not the original's.
        _onUpdated = null;
        tween = null;
    }
}
