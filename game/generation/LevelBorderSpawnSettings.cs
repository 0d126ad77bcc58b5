using System.Numerics;

namespace Bounce.Game.Generation;

/// <summary>The level-border trigger on the first column of a new level.</summary>
public class LevelBorderSpawnSettings : ObjectSpawnSettings
{
    /// <summary>Name of the colour preset the new level asks for; null keeps the current colours.</summary>
    public string? preferedPreset;

    public LevelBorderSpawnSettings(string? preferedPreset, Vector3 additionaPosition) : base(ObjectType.LevelBorder, additionaPosition)
        => this.preferedPreset = preferedPreset;
}
