namespace Tarnix.Manager;

/// <summary>
/// The framework's event hub. Listeners add themselves while enabled and remove themselves when
/// disabled; raisers use <c>?.Invoke</c>, so an event without listeners does nothing.
/// </summary>
public static class GameEvent
{
    public static Action? GameStarted { get; set; }
    public static Action<int>? CategorySelected { get; set; }
    public static Action<int>? LevelSelected { get; set; }
    public static Action? LevelBegin { get; set; }
    public static Action? LevelComplete { get; set; }
    public static Action<string>? LevelFail { get; set; }
    public static Action? LevelPaused { get; set; }
    public static Action? LevelResumed { get; set; }
    /// <summary>New balance, currency index.</summary>
    public static Action<int, int>? CurrencyUpdated { get; set; }
    /// <summary>Day index.</summary>
    public static Action<int>? DailyRewardClaimed { get; set; }
    /// <summary>Count, currency index.</summary>
    public static Action<int, int>? CurrencyCollected { get; set; }
    public static Action? awardClaimed { get; set; }
    public static Action? awardExClaimed { get; set; }
    public static Action? RestartLevel { get; set; }
    public static Action? ForwardLevel { get; set; }
    public static Action? NoAdsWithVideo { get; set; }
    /// <summary>Title, info.</summary>
    public static Action<string, string>? MessagePoped { get; set; }
    public static Action<string>? ToastPoped { get; set; }
}
