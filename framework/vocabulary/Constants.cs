namespace Tarnix.Manager;

/// <summary>Fixed keys and key formats shared by the framework's services and screens.</summary>
public static class Constants
{
    /// <summary>Seconds of advert-free time granted per accepted no-ads offer.</summary>
    public const float NoAdsWithVideoDuration = 900.0f;

    public const string PREF_KEY_PLAY_TIMES = "PREF_KEY_PLAY_TIMES";
    public const string PREF_KEY_TUTORIAL_SHOWN = "PREF_KEY_TUTORIAL_SHOWN";

    // Save keys; format them with the invariant culture so the stored names never depend on the device.
    public const string SAVE_FORMAT_CATEGORY_UNLOCK_PROGRESS = "category-{0:d}";
    public const string SAVE_FORMAT_LEVEL = "level-{0:d}-{1:d}";
    public const string SAVE_FORMAT_CURRENCY = "currency-{0:d}";
    public const string SAVE_FORMAT_SPECIAL_DAILY_REWARD = "special-daily-reward";
    public const string SAVE_FORMAT_SPECIAL_SPIN_WHEEL = "special-spin-wheel";

    public const string LOCALIZATION_KEY_LEVEL_LABEL = "LOCALIZATION_KEY_LEVEL_LABEL";
    public const string LOCALIZATION_KEY_LEVEL_LABEL_WITHOUT_CATEGORY = "LOCALIZATION_KEY_LEVEL_LABEL_WITHOUT_CATEGORY";
    public const string LOCALIZATION_KEY_ALREADY_NO_ADS = "LOCALIZATION_KEY_ALREADY_NO_ADS";
    public const string LOCALIZATION_KEY_NO_VIDEO = "LOCALIZATION_KEY_NO_VIDEO";
    public const string LOCALIZATION_KEY_VIDEO_NOT_FINISH = "LOCALIZATION_KEY_VIDEO_NOT_FINISH";
    public const string LOCALIZATION_KEY_NOT_ENOUGH_COIN = "LOCALIZATION_KEY_NOT_ENOUGH_COIN";
    public const string LOCALIZATION_KEY_ALL_ITEM_UNLOCKED = "LOCALIZATION_KEY_ALL_ITEM_UNLOCKED";
}
