using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;

namespace Bounce.Game.Ui;

/// <summary>The remaining advert-free time as mm:ss, visible only while some is left.</summary>
public sealed class NoAdsTimer : Component
{
    public Text? timerText;
    private CanvasGroup? canvasGroup;
    private int _shownSeconds = -1;

    protected override void Awake()
    {
        canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        canvasGroup.alpha = 0f;
    }

    protected override void Start()
    {
        var manager = TarnixManager.instance;
        if (manager == null || manager.noAds)
        {
            enabled = false;
            return;
        }
        if (manager.noAdsTimer > 0f) Show(manager.noAdsTimer);
    }

    protected override void FixedUpdate()
    {
        var manager = TarnixManager.instance;
        if (manager != null && manager.noAdsTimer > 0f) Show(manager.noAdsTimer);
        else if (canvasGroup != null) canvasGroup.alpha = 0f;
    }

    private void Show(float seconds)
    {
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        // A new text only when the shown second changes, not every physics step.
        int whole = (int)MathF.Floor(seconds);
        if (timerText == null || whole == _shownSeconds) return;
        _shownSeconds = whole;
        timerText.text = Format(seconds);
    }

    /// <summary>Minutes (not capped at 59) and seconds, two digits each at least.</summary>
    public static string Format(float seconds)
    {
        int minutes = (int)MathF.Floor(seconds / 60f);
        int secs = (int)MathF.Floor(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, secs);
    }
}
