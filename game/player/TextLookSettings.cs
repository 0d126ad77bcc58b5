namespace Bounce.Game.Player;

/// <summary>Look of a floating text style: its font size and the direction and scale of its float.</summary>
public sealed class TextLookSettings
{
    public int fontSize;
    public float vertMoveCoef;
}
