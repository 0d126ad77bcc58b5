using System.Runtime.CompilerServices;
using Tarnix.Utils;

namespace Tarnix.Bridge;

/// <summary>
/// The services facade of other stores (leaderboards, links, quitting). This edition has none of
/// them: every call does nothing and the questions answer what the game expects without them.
/// </summary>
public sealed class ServicesManager
{
    public static ServicesManager instance { get; } = new();

    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The black switcher asks the facade once the framework loads.")]
    internal static void Register() => BlackSwitcher.isBlack = static () => instance.IsBlack();

    public string[] iOSLeaderboardID = Array.Empty<string>();
    public string[] androidLeaderboardID = Array.Empty<string>();

    public void Initialize() { }
    public void OpenURL(string url) { }
    public void OpenLeaderboard(int index) { }
    public void SubmitScore(int score, int index) { }
    public void LogEvent(string eventName, string param, string value) { }
    public void SetupNetwork() { }
    public bool ConfirmQuit() => false;
    /// <summary>Read by the black switcher: this edition is never the "black" one.</summary>
    public bool IsBlack() => false;
    public bool IsWeixinInstalled() => true;
}
