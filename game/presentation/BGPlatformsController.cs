using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>Bobs the registered background platforms every physics step.</summary>
public class BGPlatformsController : Component
{
    public static BGPlatformsController? instance;

    public List<BackgroundPlatformData> backgroundPlatformDatas = new();
    public bool randomMovementActive;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => randomMovementActive = true;

    public void AddPlatform(BackgroundPlatformData platformData)
    {
        if (!backgroundPlatformDatas.Contains(platformData)) backgroundPlatformDatas.Add(platformData);
    }

    public void RemovePlatform(BackgroundPlatformData platformData) => backgroundPlatformDatas.Remove(platformData);

    protected override void FixedUpdate()
    {
        // The bobbing only shows: nothing collides with the skyline.
        if (!randomMovementActive || !RenderRegistry.Viewed) return;
        for (int i = 0; i < backgroundPlatformDatas.Count; i++) backgroundPlatformDatas[i].Step();
    }
}
