using System.Numerics;
using Bounce.Game.Flow;

namespace Bounce.Game.Player;

/// <summary>Constants shared by the power-ups.</summary>
public static class PowerUp
{
    public static readonly int powerUpsCount = Enum.GetValues<PowerUpType>().Length;
    /// <summary>Target velocity of the energy-field push.</summary>
    public static readonly Vector2 energyFieldForce = new(9f, 8f);
    public const float shieldDuration = 6f;
    /// <summary>Booster flight time.</summary>
    public const float boosterDuration = 4f;
    public const float coinsMagnetDuration = 4f;
}
