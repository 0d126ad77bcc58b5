namespace Bounce.Game.Flow;

/// <summary>The player's combo tier.</summary>
public enum ComboState
{
    None = 0,
    Basic = 1,
    Middle = 2,
    Ultra = 3,
}
