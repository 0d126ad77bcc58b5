namespace Bounce.Game.Generation;

/// <summary>The pool of level presets played while the level number is at most <see cref="maxLevel"/>.</summary>
public class LevelsHolder
{
    public int maxLevel;
    public List<LevelPreset> levelPresets = new();
}
