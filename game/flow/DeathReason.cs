namespace Bounce.Game.Flow;

/// <summary>Why a run ended.</summary>
public enum DeathReason
{
    Falling = 0,
    Spikes = 1,
    Mob = 2,
    /// <summary>Never produced; kept because it is part of the stored value range.</summary>
    ChalangeRule = 3,
}
