namespace Bounce.Game.Generation;

/// <summary>
/// Marker offsets and warm-up counts for a spawn controller composed without the game scene's
/// camera rig (test rigs and tools). The game itself takes its markers from the camera rig
/// ("game/presentation/camera.json") and its pool sizes from the piece and pickup looks.
/// </summary>
public sealed class SpawnControllerSettings
{
    /// <summary>x of the column-placing marker relative to the camera.</summary>
    public float rightSpawnOffsetX = 16f;
    /// <summary>x of the recycling marker relative to the camera.</summary>
    public float disablerOffsetX = -14f;
    /// <summary>Copies made up front, by pool name, for the pools the factory creates.</summary>
    public Dictionary<string, int> warmUp = new();
}
