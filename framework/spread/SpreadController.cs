/*
 * Runs a promotion panel inside an existing view: a bouncing icon that follows the current
 * promotion, and a cover object that DoView shows and DoSpread hides again. The promotion is read
 * from SpreadManager.current at each call, so with no manager the sprites stay as they are while
 * the cover still opens and closes. The update subscription and the icon's tween last from
 * OnEnable to OnDisable.
 */
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;

namespace Tarnix.Spread;

/// <summary>
/// A self-contained promotion panel: the bouncing icon and, on request, the cover in the panel
/// itself (no promotion screen, no viewing guard).
/// </summary>
public sealed class SpreadController : Component
{
    public RectTransform? spreadIconRoot;
    public Image? spreadIcon;
    public GameObject? coverRoot;
    public Image? spreadCover;
    internal Tween? tween;

    private Action? _onUpdated;

    protected override void Start() => UpdateSpreadAppIcon();

    protected override void OnEnable()
    {
        _onUpdated ??= UpdateSpreadAppIcon;
        SpreadManager.SpreadAppUpdated += _onUpdated;
        coverRoot?.SetActive(false);
        tween?.Kill();
        tween = SpreadButton.Bounce(spreadIconRoot, this);
    }

    protected override void OnDisable()
    {
        SpreadManager.SpreadAppUpdated -= _onUpdated;
        if (tween is { isActive: true }) tween.Kill();
        tween = null;
    }

    public void DoView()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        ViewSpread();
    }

    public void ViewSpread()
    {
        var spread = SpreadManager.current;
        if (spread != null)
        {
            if (spreadCover != null) spreadCover.sprite = spread.GetAppCover();
            Report(spread, "view");
        }
        coverRoot?.SetActive(true);
    }

    /// <summary>The manager reports the tap too, so analytics hears of it twice.</summary>
    public void DoSpread()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        var spread = SpreadManager.current;
        if (spread != null)
        {
            spread.DoSpread();
            Report(spread, "spread");
        }
        coverRoot?.SetActive(false);
    }

    public void UpdateSpreadAppIcon()
    {
        var spread = SpreadManager.current;
        // LoadSprite gives null for a downloaded icon that is not stored yet; the manager raises
        // SpreadAppUpdated after writing a picture, which runs this again and fills the icon in.
        if (spread != null && spreadIcon != null)
            spreadIcon.sprite = spread.spreadConfig == null ? null : spread.LoadSprite(spread.spreadConfig.iconUrl);
        if (spreadIconRoot != null) spreadIconRoot.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    private static void Report(SpreadManager spread, string type) =>
        TarnixManager.analyticsManager?.CustomEvent("spread", new Dictionary<string, string> { ["type"] = type, ["name"] = spread.GetAppName() });

    protected override void OnCloned(Component original)
    {
        // A delegate carried over would still call the original's method, and a shared tween would
        // be killed along with the clone's; both start empty and OnEnable makes new ones.
        _onUpdated = null;
        tween = null;
    }
}
