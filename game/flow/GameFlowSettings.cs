namespace Bounce.Game;

/// <summary>Designer values of the game flow: interstitial cadence and the revive distance.</summary>
public sealed class GameFlowSettings
{
    /// <summary>Seconds of real time that must pass between two interstitials.</summary>
    public int showInterstitialDelay = 30;
    /// <summary>An interstitial may show after every this many runs; 0 disables them.</summary>
    public int showInterstitialEveryGame = 5;
    /// <summary>The player's x from which a revive is offered.</summary>
    public int reviveMinDistance = 20;
}
