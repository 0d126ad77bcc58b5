namespace Bounce.Game.Achievements;

/// <summary>
/// The ids of the designers' achievements ("game/achievements/achievements.json"), by what they
/// count. The file holds the goals; the ids are stored in players' progress, so never renumber them.
/// </summary>
public static class AchievementIds
{
    public const int GamesCompleted10 = 1, GamesCompleted50 = 2;
    public const int Bounces200 = 3, Bounces2000 = 4;
    public const int Score30 = 5, Score100 = 6;
    public const int Combo10 = 7, Combo20 = 8, Combo30 = 9;
    public const int PowerUps10 = 10, PowerUps50 = 21;
    /// <summary>Kept for a later goal: nothing reports it yet (nor 19 and 20).</summary>
    public const int Reserved11 = 11;
    public const int Revives1 = 12, Revives10 = 13;
    public const int ScoreZero = 14;
    public const int SkinsPlayed2 = 15, SkinsPlayed4 = 16, SkinsPlayed8 = 17;
    public const int Portals10 = 18;
    public const int SpikesDeath = 22;
}
