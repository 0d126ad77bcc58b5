namespace Tarnix.Manager;

/// <summary>
/// The framework's event hub. Listeners add themselves while enabled and remove themselves when
/// disabled; raisers use <c>?.Invoke</c>, so an event without listeners does nothing.
/// </summary>
public static class GameEvent
{
    public static Action? GameStarted;
    public static Action<int>? CategorySelected;
    public static Action<int>? LevelSelected;
    public static Action? LevelBegin;
    public static Action? LevelComplete;
    public static Action<string>? LevelFail;
    public static Action? LevelPaused;
    public static Action? LevelResumed;
    /// <summary>New balance, currency index.</summary>
    public static Action<int, int>? CurrencyUpdated;
    /// <summary>Day index.</summary>
    public static Action<int>? DailyRewardClaimed;
    /// <summary>Count, currency index.</summary>
    public static Action<int, int>? CurrencyCollected;
    public static Action? awardClaimed;
    public static Action? awardExClaimed;
    public static Action? RestartLevel;
    public static Action? ForwardLevel;
    public static Action? NoAdsWithVideo;
    /// <summary>Title, info.</summary>
    public static Action<string, string>? MessagePoped;
    public static Action<string>? ToastPoped;
}
