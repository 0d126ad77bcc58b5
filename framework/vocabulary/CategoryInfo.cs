namespace Tarnix.Manager;

/// <summary>A category of levels in the settings asset.</summary>
[Serializable]
public sealed class CategoryInfo
{
    public string categoryName = "";
    /// <summary>Names of the designers' level templates; the length is the number of levels.</summary>
    public string[] levelObjects = Array.Empty<string>();
    /// <summary>Every level whose index is a positive multiple of this is a gate; 0 or less means none.</summary>
    public int levelUnlockStep = 5;
    public bool unlimitLevel;
}
