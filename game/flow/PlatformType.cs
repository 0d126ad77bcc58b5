namespace Bounce.Game.Flow;

/// <summary>Kind of a course platform. Values are stored in designer data.</summary>
public enum PlatformType
{
    Normal = 0,
    Jump = 1,
    Spiked = 2,
    Mob = 3,
    Moving = 4,
    Shield = 5,
    Invisible = 6,
    Background = 7,
}
