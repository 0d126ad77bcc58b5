namespace Bounce.Game.Presentation;

/// <summary>The colour controller's designer values (assets/game/presentation/colors/controller.json); presets by name.</summary>
public sealed class ColorsSettings
{
    public const string AssetPath = "game/presentation/colors/controller.json";

    /// <summary>Length of a blend, in seconds.</summary>
    public float presetTransitionTime = 1f;
    /// <summary>Presets used in turn for levels without a preset of their own.</summary>
    public List<string> levelPresetsQueue = new();
    /// <summary>Shown while the combo is at its highest tier.</summary>
    public string ultraComboPreset = "";
    /// <summary>Designer data; nothing reads it.</summary>
    public string tutorialPreset = "";
}
