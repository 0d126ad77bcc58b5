namespace Bounce.Game.Flow;

/// <summary>Zone kinds named in the designers' zone settings; the generator reports <see cref="None"/>.</summary>
public enum Zone
{
    Jump = 0,
    LongDist = 1,
    Columns = 2,
    Spiked = 3,
    Mob = 4,
    Invis = 5,
    Appearing = 6,
    None = 7,
}
