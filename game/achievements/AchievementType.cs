namespace Bounce.Game.Achievements;

/// <summary>Kind of an achievement record; the values are stored in the designers' definitions.</summary>
public enum AchievementType { Single = 0, Progress = 1, Value = 2 }
