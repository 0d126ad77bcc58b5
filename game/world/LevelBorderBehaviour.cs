using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>The trigger placed where a new level begins; the player hands its preset on when passing it.</summary>
public class LevelBorderBehaviour : Component
{
    /// <summary>Name of the colour preset the new level asks for (null: the next one in turn).</summary>
    public string? preferedColorsPreset;

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template) => preferedColorsPreset = ((LevelBorderBehaviour)template).preferedColorsPreset;

    public string? PreferedColorsPreset
    {
        get => preferedColorsPreset;
        set => preferedColorsPreset = value;
    }
}
