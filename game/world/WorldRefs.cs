using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.World;

/// <summary>What the course pieces read from outside the world, in one place.</summary>
internal static class WorldRefs
{
    private static ICourseBuilder? Builder => Runtime.CurrentOrNull?.GetService<ICourseBuilder>();

    public static ICoursePlayer? Player => Runtime.CurrentOrNull?.GetService<ICoursePlayer>();

    public static Transform? DisablerTransform => Builder?.disablerTransform;

    public static Zone CurrentZone => Builder?.currentZone ?? Zone.None;

    public static Vector3 PlayerPosition => Player?.position ?? Vector3.Zero;
}
