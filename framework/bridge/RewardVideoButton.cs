using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Bridge;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// A button that plays a rewarded video and fires <see cref="onRewarded"/> when the video earned its
/// reward. Without a ready video it hides (or shows <see cref="objectWhenNoValid"/> instead), and a
/// press says so in a toast.
/// </summary>
public sealed class RewardVideoButton : Component
{
    public bool invisibleWhenNoValid = true;
    /// <summary>The button; its clicks play the video (the button on this object when not set).</summary>
    public GameObject? target;
    public GameObject? objectWhenNoValid;
    /// <summary>Placement index passed to the host.</summary>
    public int index;
    /// <summary>Name of the reward, for analytics.</summary>
    public string flag = "";
    public UIEvent onRewarded = new();

    private Button? _button;
    private Action? _onClick;
    private Action<bool>? _onVideoDone;

    protected override void OnEnable()
    {
        UpdateState();
        _button = (target != null ? target.GetComponent<Button>() : null) ?? GetComponent<Button>();
        _onClick ??= OnClick;
        _button?.onClick.AddListener(_onClick);
    }

    protected override void OnDisable()
    {
        if (_onClick != null) _button?.onClick.RemoveListener(_onClick);
        _button = null;
    }

    private static bool videoReady(int index) => TarnixManager.adsManager is { } ads && ads.IsRewardedVideoAdReady(index);

    /// <summary>Shows the button when a video is ready, else hides it or shows the stand-in.</summary>
    public void UpdateState()
    {
        if (videoReady(index))
        {
            target?.SetActive(true);
            objectWhenNoValid?.SetActive(false);
            return;
        }
        if (invisibleWhenNoValid) target?.SetActive(false);
        objectWhenNoValid?.SetActive(!invisibleWhenNoValid);
    }

    public void OnClick()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        _onVideoDone ??= OnVideoDone;
        RewardedVideo.Show(_onVideoDone, index);
    }

    private void OnVideoDone(bool rewarded)
    {
        TarnixManager.analyticsManager?.CustomEvent("rewardedVideo",
            new Dictionary<string, string> { ["flag"] = flag ?? "", ["success"] = rewarded ? "true" : "false" });
        if (rewarded) onRewarded.Invoke();
    }
}
