using Bounce.Engine;
using Bounce.Engine.Data;

namespace Bounce.Game.Flow;

/// <summary>Designer values of the game flow: interstitial cadence and the revive distance.</summary>
public sealed class GameFlowSettings
{
    public const string AssetPath = "game/flow/game_settings.json";

    /// <summary>Seconds of real time that must pass between two interstitials.</summary>
    public int showInterstitialDelay = 30;
    /// <summary>An interstitial may show after every this many runs; 0 disables them.</summary>
    public int showInterstitialEveryGame = 5;
    /// <summary>The player's x from which a revive is offered.</summary>
    public int reviveMinDistance = 20;

    /// <summary>The designers' settings, or the defaults (with an error in the log) when the file is bad.</summary>
    public static GameFlowSettings Load(string path = AssetPath) => AssetLoading.LoadOrDefault<GameFlowSettings>(path);
}

/// <summary>Reads designer records, falling back to the code defaults on a bad or missing file.</summary>
internal static class AssetLoading
{
    public static T LoadOrDefault<T>(string path) where T : new()
    {
        try { return Assets.Load<T>(path); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " Using the built-in defaults.");
            return new T();
        }
    }
}
