using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.World;

/// <summary>
/// What the course pieces read from whatever lays the course (the spawn controller): the marker
/// behind the view past which they go back to their pools, and the zone being laid. The builder
/// installs itself in the runtime; the pieces only look it up, so the world does not know the generator.
/// </summary>
public interface ICourseBuilder
{
    Transform? disablerTransform { get; }
    Zone currentZone { get; }
}
