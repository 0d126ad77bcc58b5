using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>Shows <see cref="target"/> only while a rewarded video is ready (checked each time this is enabled).</summary>
public sealed class ActiveWhenVideoAvailable : Component
{
    public GameObject? target;
    public int index;

    protected override void OnEnable()
    {
        if (target == null) return;
        target.SetActive(TarnixManager.adsManager is { } ads && ads.IsRewardedVideoAdReady(index));
    }
}
