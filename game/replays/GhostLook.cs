namespace Bounce.Game.Replays;

/// <summary>How the ghost ball looks (assets/game/replays/ghost.json).</summary>
public sealed class GhostLook
{
    public const string AssetPath = "game/replays/ghost.json";

    public string shader = "Standard";
    public string color = "#BFE6FF";
    /// <summary>0 invisible .. 1 solid.</summary>
    public float opacity = 0.35f;
    public float diameter = 0.5f;
}
