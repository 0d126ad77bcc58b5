namespace Bounce.Game.Flow;

/// <summary>Pickable power-ups. Any value other than Shield and Booster shows as the coins magnet.</summary>
public enum PowerUpType
{
    EnergyField = 0,
    Shield = 1,
    Booster = 2,
}
