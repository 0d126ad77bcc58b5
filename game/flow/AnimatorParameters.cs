namespace Bounce.Game.Flow;

/// <summary>Animator parameter names; owners convert them to ids once when created.</summary>
public static class AnimatorParameters
{
    /// <summary>Float: the player's vertical velocity.</summary>
    public const string Velocity = "velocity";
    /// <summary>Trigger: a landing.</summary>
    public const string OnHit = "onHit";
    /// <summary>Trigger on a score pointer.</summary>
    public const string OnPassed = "OnPassed";
}
