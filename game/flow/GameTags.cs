/*
 * Holds the tags as compile-time constants, so another assembly sees a changed value only once it
 * is rebuilt.
 */
namespace Bounce.Game.Flow;

/// <summary>Object tags compared (exactly, case-sensitively) in contact handling.</summary>
public static class GameTags
{
    public const string Platform = "Platform";
    public const string ShieldPlatform = "ShieldPlatform";
    /// <summary>
    /// Same text as PoolNames.LevelBorder, yet a separate constant: renaming the pool leaves the
    /// tag unchanged.
    /// </summary>
    public const string LevelBorder = "LevelBorder";
    public const string Mob = "Mob";
    public const string PowerUpDisabler = "PowerUpDisabler";
    public const string ScorePointer = "ScorePointer";
    public const string EnergyField = "EnergyField";
    public const string Shield = "Shield";
    public const string Booster = "Booster";
    public const string Portal = "Portal";
    public const string Coin = "Coin";
    public const string Player = "Player";
}
