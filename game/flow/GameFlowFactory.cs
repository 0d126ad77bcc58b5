using Bounce.Engine;

namespace Bounce.Game.Flow;

/// <summary>Builds the game flow objects of the game scene.</summary>
public static class GameFlowFactory
{
    /// <summary>
    /// The registry, to be made first of the gameplay objects. Fill its references (spawn
    /// controller, player, shared effects, mixer, materials) as the other objects are made.
    /// </summary>
    public static ReferenceController CreateReferenceController()
    {
        var go = new GameObject("ReferenceController");
        return go.AddComponent<ReferenceController>();
    }

    /// <summary>
    /// The game flow controller with <paramref name="settings"/>, registered in
    /// <paramref name="registry"/>. Make it after the player and the spawn controller: it copies
    /// them from the registry (or their own static instances) when created and again on its first
    /// frame, when it launches the course and places the high-score pointer (from the pool
    /// "ScorePointer", when that pool exists).
    /// </summary>
    public static GameController CreateGameController(GameFlowSettings settings, ReferenceController? registry)
    {
        var go = new GameObject("GameController");
        go.SetActive(false); // settings in place before its first Awake
        var gc = go.AddComponent<GameController>();
        gc.gameSettings = settings;
        gc.referenceController = registry;
        if (registry != null) registry.gameController = gc;
        go.SetActive(true);
        return gc;
    }
}
