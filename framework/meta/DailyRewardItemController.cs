using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>One day of the daily reward: its reward, a tick once claimed, a turning glow on the day a claim gives.</summary>
public sealed class DailyRewardItemController : Component
{
    public Image? itemIcon;
    public Text? itemCount;
    public GameObject? radient;
    public GameObject? claimMark;

    private Tween? tween;

    public void Setup(Sprite? icon, int count, bool radient, bool claimMark)
    {
        if (itemIcon != null) itemIcon.sprite = icon;
        if (itemCount != null) itemCount.text = count.ToString(CultureInfo.InvariantCulture);
        this.radient?.SetActive(radient);
        this.claimMark?.SetActive(claimMark);
        tween?.Kill();
        tween = null;
        if (radient && this.radient != null)
        {
            var glow = this.radient.transform;
            float start = glow.localEulerAngles.Z;
            tween = Tweens.Float(start, start + 360f, 36f, z => glow.localEulerAngles = new Vector3(0f, 0f, z))
                .SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true).SetTarget(this);
        }
    }

    /// <summary>Whether the glow is turning (tests).</summary>
    internal bool isGlowing => tween is { isActive: true };

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }
}
