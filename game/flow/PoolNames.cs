namespace Bounce.Game.Flow;

/// <summary>Names of the object pools the gameplay looks up.</summary>
public static class PoolNames
{
    public const string ScorePointer = "ScorePointer";
    public const string PowerUpsPickUp = "PowerUpsPickUp";
    public const string SpikesBreakParticle = "SpikesBreakParticle";
    public const string ComboColumnHitParticle = "ComboColumnHitParticle";
    public const string ComboTrigger = "ComboTrigger";
    public const string CoinPickUpParticle = "CoinPickUpParticle";
    public const string CoinPickUpRelaxParticle = "CoinPickUpRelaxParticle";
    public const string BackgroundPlatform = "BackgroundPlatform";
    public const string PlatformMob = "PlatformMob";
    public const string WarningSign = "WarningSign";
    public const string PortalIn = "PortalIn";
    public const string PortalOut = "PortalOut";
    public const string PowerUpDisabler = "PowerUpDisabler";
    public const string CanyonPassedTrigger = "CanyonPassedTrigger";
    public const string FlyingCliff = "FlyingCliff";
    public const string LevelBorder = "LevelBorder";

    private static readonly string[] PlatformPools = BuildNames<PlatformType>("Platform");
    private static readonly string[] PowerUpPools = BuildNames<PowerUpType>("PowerUp");

    /// <summary>The pool of a platform type: the member name followed by "Platform" (the Shield pool also serves gaps).</summary>
    public static string ForPlatform(PlatformType type) => PlatformPools[(int)type];

    /// <summary>The pool of a power-up: the member name followed by "PowerUp".</summary>
    public static string ForPowerUp(PowerUpType type) => PowerUpPools[(int)type];

    // Built once from the member names so a lookup never allocates.
    private static string[] BuildNames<T>(string suffix) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var names = new string[values.Length];
        foreach (var v in values) names[Convert.ToInt32(v)] = v + suffix;
        return names;
    }
}
