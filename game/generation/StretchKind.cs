namespace Bounce.Game.Generation;

/// <summary>What built a stretch of the course: the start, the revive and finish stretches, an ordinary stretch by its block's kind, or a location.</summary>
public enum StretchKind
{
    Start = 0,
    Revive = 1,
    Finish = 2,
    Plain = 3,
    Jump = 4,
    Spiked = 5,
    Mob = 6,
    Moving = 7,
    Invisible = 8,
    JumpCanyon = 9,
    EnergyFieldCanyon = 10,
    Portal = 11,
}
