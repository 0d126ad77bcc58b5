namespace Bounce.Game.Flow;

/// <summary>The game's scenes by build index (there is no scene 1).</summary>
public enum Scenes
{
    Init = 0,
    Game = 2,
}
