namespace Bounce.Game.Flow;

/// <summary>Physics layer names looked up at run time.</summary>
public static class GameLayers
{
    /// <summary>The player's model in normal play.</summary>
    public const string Player = "Player";
    /// <summary>The player's model while a booster is active.</summary>
    public const string UI = "UI";
    /// <summary>The engine's default layer, where a dead player's model goes.</summary>
    public const int Default = 0;
}
