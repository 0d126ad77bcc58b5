using Bounce.Engine;

namespace Bounce.Game;

/// <summary>Bobs the registered background platforms every physics step.</summary>
public class BGPlatformsController : Component
{
    public static BGPlatformsController? instance;

    public List<BackgroundPlatformData> backgroundPlatformDatas = new();
    public bool randomMovementActive;

    public void AddPlatform(BackgroundPlatformData platformData) { }
    public void RemovePlatform(BackgroundPlatformData platformData) { }
}
