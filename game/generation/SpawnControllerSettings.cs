using Bounce.Engine.Data;

namespace Bounce.Game;

/// <summary>The spawn controller's scene values ("game/generation/spawn_controller.json").</summary>
public sealed class SpawnControllerSettings
{
    public const string AssetPath = "game/generation/spawn_controller.json";

    /// <summary>x of the column-placing marker relative to the camera.</summary>
    public float rightSpawnOffsetX = 16f;
    /// <summary>x of the recycling marker relative to the camera.</summary>
    public float disablerOffsetX = -14f;
    /// <summary>Copies made up front, by pool name, for the pools the factory creates.</summary>
    public Dictionary<string, int> warmUp = new();

    public static SpawnControllerSettings Load(string path = AssetPath)
    {
        var s = Assets.Load<SpawnControllerSettings>(path);
        if (s.rightSpawnOffsetX <= s.disablerOffsetX)
            throw new AssetException(path, $"Asset {path}: rightSpawnOffsetX must lie right of disablerOffsetX.");
        return s;
    }
}
