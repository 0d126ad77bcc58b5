namespace Bounce.Game.Flow;

/// <summary>Special locations of the course.</summary>
public enum Location
{
    JumpCanyon = 0,
    EnergyFieldCanyon = 1,
    Portal = 2,
    None = 3,
}
