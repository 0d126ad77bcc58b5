using Bounce.Game.Flow;
using Bounce.Game.Generation;

namespace Bounce.Game.World;

/// <summary>What the course pieces read from the generator, in one place.</summary>
internal static class WorldRefs
{
    public static Bounce.Engine.Transform? DisablerTransform => SpawnController.instance?.disablerTransform;

    public static Zone CurrentZone => SpawnSettingsHandler.CurrentZone;
}
