namespace Tarnix.Manager;

/// <summary>Feature switches of the settings asset. The numbers are stored in designer data: never renumber.</summary>
public enum SwitcherType
{
    CATEGORY = 0,
    LIST = 1,
    ANNOUNCE = 2,
    SPREAD = 3,
    RATE = 4,
    REVIEW = 5,
    LEADERBOARD = 6,
    ACHIEVEMENT = 7,
    DAILY_REWARD = 9,
    SPIN_WHEEL = 10,
    SHOP = 11,
    DEBUG = 12,
}
