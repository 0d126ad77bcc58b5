using System.Globalization;
using Bounce.Engine;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Store;

/// <summary>A skin unlocked by watching a number of rewarded videos.</summary>
public sealed class StoreSkinAdsProduct : StoreProduct
{
    /// <summary>Views still needed, as decimal text.</summary>
    public const string SPECIAL_FIELD_VIEWS = "skinAdsAmount";

    public int requiredViews = 3;

    public StoreSkinAdsProduct() : base(BehaviourType.Ads)
    {
        SetSpecialFieldValue(SPECIAL_FIELD_VIEWS, requiredViews.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The views still needed.</summary>
    public int GetCurrentViews() => GetSpecialFieldValue(SPECIAL_FIELD_VIEWS, requiredViews);

    public override bool IsOpened() => GetCurrentViews() <= 0;
    public override bool Check() => true;

    public override float Progress()
    {
        if (IsOpened()) return 1f;
        if (requiredViews <= 0) return 0f;
        return (float)(requiredViews - GetCurrentViews()) / requiredViews;
    }

    internal override void RestoreBought() => SetSpecialFieldValue(SPECIAL_FIELD_VIEWS, "0");

    /// <summary>Takes back the views still needed from a save; a count outside 1..required is ignored.</summary>
    internal void RestoreViewsLeft(int left)
    {
        if (left < 1 || left > requiredViews) return;
        SetSpecialFieldValue(SPECIAL_FIELD_VIEWS, left.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Shows a rewarded video; a rewarded view counts one down and reports the views still needed.
    /// The next video is requested whatever the outcome. Without an advertising service nothing happens.
    /// </summary>
    public void ShowAds(Action<int>? callback)
    {
        var ads = Runtime.CurrentOrNull?.GetService<IAdvertisingFacade>();
        if (ads == null) { Log.Info("No advertising service; the rewarded video is not shown."); return; }
        ads.ShowRewardedVideo(hasReward =>
        {
            if (hasReward) OnRewardedView(callback);
            ads.RequestRewardedVideo();
        });
    }

    /// <summary>One rewarded view: counts down (never below zero) and reports the views still needed.</summary>
    internal void OnRewardedView(Action<int>? callback)
    {
        // An extra view past zero must not make an unlocked skin read as locked again.
        int remaining = Math.Max(0, GetCurrentViews() - 1);
        SetSpecialFieldValue(SPECIAL_FIELD_VIEWS, remaining.ToString(CultureInfo.InvariantCulture));
        callback?.Invoke(remaining);
        Log.Info("Show ads");
    }
}
