using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;

namespace Bounce.Game.Generation;

/// <summary>Puts the spawn controller, its two markers and its pools into the game scene.</summary>
public static class SpawnControllerFactory
{
    /// <summary>Every pool the controller takes from, in lookup order.</summary>
    public static IReadOnlyList<string> RequiredPools { get; } = BuildRequiredPools();

    private static string[] BuildRequiredPools()
    {
        var names = new List<string>();
        foreach (var t in Enum.GetValues<PlatformType>()) names.Add(PoolNames.ForPlatform(t));
        foreach (var k in Enum.GetValues<PowerUpType>()) names.Add(PoolNames.ForPowerUp(k));
        names.AddRange(new[]
        {
            PoolNames.PlatformMob, PoolNames.WarningSign, PoolNames.PortalIn, PoolNames.PortalOut, PoolNames.PowerUpDisabler,
            PoolNames.CanyonPassedTrigger, PoolNames.FlyingCliff, PoolNames.LevelBorder,
        });
        return names.Distinct().ToArray();
    }

    /// <summary>
    /// Creates each required pool that the scene does not have yet, from <paramref name="templateFor"/>
    /// (for example the world's <c>PlatformTemplates.CreateForPool</c>) with the warm-up count of
    /// <paramref name="controllerSettings"/>. Pools made earlier are kept. Returns the names that
    /// still have no pool (no template was given for them).
    /// </summary>
    public static List<string> CreateMissingPools(SpawnControllerSettings controllerSettings, Func<string, GameObject?> templateFor, Transform? parent = null)
    {
        var manager = Runtime.Current.Pools;
        var missing = new List<string>();
        foreach (var name in RequiredPools)
        {
            if (manager.HasPool(name)) continue;
            var template = templateFor(name);
            if (template == null)
            {
                missing.Add(name);
                continue;
            }
            // A rig that names no count gets one copy; the pool grows as the course needs.
            if (!controllerSettings.warmUp.TryGetValue(name, out int count) || count < 0) count = 1;
            manager.CreatePool(name, template, count, parent);
        }
        return missing;
    }

    /// <summary>
    /// The "SpawnController" object in the active scene with its markers "RightSpawnOrigin" and
    /// "DisablerPoint" (children of <paramref name="cameraTransform"/> at the settings' x offsets, so
    /// they follow it; at those x in the world when no camera is given). Create the pools first
    /// (<see cref="CreateMissingPools"/> or the scene's own): the controller looks them up once, when
    /// it is created. It idles until the game flow calls <see cref="SpawnController.LaunchOnInfiniteMode"/>.
    /// </summary>
    public static SpawnController Create(SpawnSettingsHandler settings, SpawnControllerSettings controllerSettings, Transform? cameraTransform = null) =>
        Create(settings,
            Marker("RightSpawnOrigin", controllerSettings.rightSpawnOffsetX, cameraTransform),
            Marker("DisablerPoint", controllerSettings.disablerOffsetX, cameraTransform));

    /// <summary>The controller with markers the scene already has (for example a camera rig's).</summary>
    public static SpawnController Create(SpawnSettingsHandler settings, Transform right, Transform disabler)
    {
        var go = new GameObject("SpawnController");
        go.SetActive(false); // wired before its first Awake
        var controller = go.AddComponent<SpawnController>();
        controller.spawnSetings = settings;
        controller.rightSpawnOriginTransform = right;
        controller.bottomSpawnOriginTransform = go.transform;
        controller.disablerTransform = disabler;
        go.SetActive(true);
        return controller;
    }

    private static Transform Marker(string name, float offsetX, Transform? cameraTransform)
    {
        var marker = new GameObject(name).transform;
        if (cameraTransform == null)
        {
            marker.position = new Vector3(offsetX, 0f, 0f);
            return marker;
        }
        var c = cameraTransform.position;
        marker.position = new Vector3(c.X + offsetX, c.Y, c.Z);
        marker.SetParent(cameraTransform, true);
        return marker;
    }
}
