/*
 * Gives game code one static place to announce run, currency, reward and message events, while the
 * delegates themselves sit in a Hub held by the current runtime. Each property reads through Found
 * and writes through Here. Adding a listener with += therefore runs both: the getter fetches the
 * present delegate, the handler is combined with it, and the setter stores the result. These are
 * plain delegate properties, not C# events, so assigning with = drops every listener already
 * there.
 */
using Bounce.Engine;

namespace Tarnix.Manager;

/// <summary>
/// The framework's event hub. Listeners add themselves while enabled and remove themselves when
/// disabled; raisers use <c>?.Invoke</c>, so an event without listeners does nothing. The listeners
/// belong to the current runtime.
/// </summary>
public static class GameEvent
{
    /// <summary>
    /// Private, so other classes reach these delegates only through the static properties. A new
    /// event needs a field here and a matching property below.
    /// </summary>
    private sealed class Hub
    {
        public Action? GameStarted;
        public Action<int>? CategorySelected;
        public Action<int>? LevelSelected;
        public Action? LevelBegin;
        public Action? LevelComplete;
        public Action<string>? LevelFail;
        public Action? LevelPaused;
        public Action? LevelResumed;
        public Action<int, int>? CurrencyUpdated;
        public Action<int>? DailyRewardClaimed;
        public Action<int, int>? CurrencyCollected;
        public Action? awardClaimed;
        public Action? awardExClaimed;
        public Action? RestartLevel;
        public Action? ForwardLevel;
        public Action? NoAdsWithVideo;
        public Action<string, string>? MessagePoped;
        public Action<string>? ToastPoped;
    }

    /// <summary>
    /// Read path: yields null without a runtime or a hub, so raising with ?.Invoke then does
    /// nothing.
    /// </summary>
    private static Hub? Found => Runtime.CurrentOrNull?.GetService<Hub>();
    /// <summary>
    /// Write path: needs a current runtime, also for -=, which stores the reduced delegate back.
    /// Nothing here constructs a Hub, so Values has to supply it.
    /// </summary>
    private static Hub Here => Runtime.Current.Values<Hub>();

    public static Action? GameStarted { get => Found?.GameStarted; set => Here.GameStarted = value; }
    public static Action<int>? CategorySelected { get => Found?.CategorySelected; set => Here.CategorySelected = value; }
    public static Action<int>? LevelSelected { get => Found?.LevelSelected; set => Here.LevelSelected = value; }
    /// <summary>
    /// GameController raises this after marking the run active but before showing the game UI.
    /// </summary>
    public static Action? LevelBegin { get => Found?.LevelBegin; set => Here.LevelBegin = value; }
    public static Action? LevelComplete { get => Found?.LevelComplete; set => Here.LevelComplete = value; }
    /// <summary>
    /// GameController passes "Quit" for a run left while active, otherwise the DeathReason name,
    /// such as "Spikes". It raises this on restart, not at the moment of death.
    /// </summary>
    public static Action<string>? LevelFail { get => Found?.LevelFail; set => Here.LevelFail = value; }
    public static Action? LevelPaused { get => Found?.LevelPaused; set => Here.LevelPaused = value; }
    public static Action? LevelResumed { get => Found?.LevelResumed; set => Here.LevelResumed = value; }
    /// <summary>New balance, currency index.</summary>
    public static Action<int, int>? CurrencyUpdated { get => Found?.CurrencyUpdated; set => Here.CurrencyUpdated = value; }
    /// <summary>Day index.</summary>
    public static Action<int>? DailyRewardClaimed { get => Found?.DailyRewardClaimed; set => Here.DailyRewardClaimed = value; }
    /// <summary>Count, currency index.</summary>
    public static Action<int, int>? CurrencyCollected { get => Found?.CurrencyCollected; set => Here.CurrencyCollected = value; }
    public static Action? awardClaimed { get => Found?.awardClaimed; set => Here.awardClaimed = value; }
    public static Action? awardExClaimed { get => Found?.awardExClaimed; set => Here.awardExClaimed = value; }
    public static Action? RestartLevel { get => Found?.RestartLevel; set => Here.RestartLevel = value; }
    public static Action? ForwardLevel { get => Found?.ForwardLevel; set => Here.ForwardLevel = value; }
    public static Action? NoAdsWithVideo { get => Found?.NoAdsWithVideo; set => Here.NoAdsWithVideo = value; }
    /// <summary>Title, info.</summary>
    public static Action<string, string>? MessagePoped { get => Found?.MessagePoped; set => Here.MessagePoped = value; }
    public static Action<string>? ToastPoped { get => Found?.ToastPoped; set => Here.ToastPoped = value; }
}
