using Bounce.Engine;

namespace Bounce.Game;

/// <summary>
/// Builds the course ahead of the player one unit-wide column at a time from the spawn queue, and
/// the background skyline behind it.
/// </summary>
public class SpawnController : Component
{
    public static SpawnController? instance;

    public SpawnSettingsHandler? spawnSetings;
    public Transform? rightSpawnOriginTransform;
    public Transform? bottomSpawnOriginTransform;
    public Transform? disablerTransform;

    public SpawnSettingsHandler? currentSpawnSettings;
    public List<QueueElement> spawnQueue = new();

    public bool isActive;
    public bool isChalangeMode;
    public int nextLinePositionX;
    public int chalangeFinishSpawnPoint;
    public int distToNextComboPlatform;

    public bool Active
    {
        get => isActive;
        set => isActive = value;
    }

    public void LaunchOnInfiniteMode()
    {
        isChalangeMode = false;
        if (spawnSetings != null) LaunchSpawnController(spawnSetings);
    }

    public void LaunchOnChalangeMode(SpawnSettingsHandler spawnSettings, int finishPosition)
    {
        isChalangeMode = true;
        chalangeFinishSpawnPoint = finishPosition;
        LaunchSpawnController(spawnSettings);
    }

    public void LaunchSpawnController(SpawnSettingsHandler spawnSettings)
    {
        isActive = true;
        currentSpawnSettings = spawnSettings;
        spawnSettings.Init();
    }

    /// <summary>Replaces what is still queued with the revive stretch; returns the x above its first plain columns.</summary>
    public float SpawnRevivePlatform()
    {
        spawnQueue.Clear();
        spawnQueue.AddRange(SpawnSettingsHandler.ReviveSpawnQueue);
        return nextLinePositionX + 3;
    }
}
