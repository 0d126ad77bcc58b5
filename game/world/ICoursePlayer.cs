using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Game.World;

/// <summary>
/// What the course pieces need of the ball running over them: where it is, its body, and the one
/// report they make to it (a combo trigger passed). The player installs itself in the runtime; the
/// pieces only look it up, so the world does not know the player's code.
/// </summary>
public interface ICoursePlayer
{
    Vector3 position { get; }
    Rigidbody2D? body { get; }
    void ComboPlatformHit();
}
