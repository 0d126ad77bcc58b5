using Bounce.Game.Achievements;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Store;

/// <summary>A skin unlocked by an achievement.</summary>
public sealed class StoreSkinProduct : StoreProduct
{
    public const int NoAchievement = -1;

    public int achievementID = NoAchievement;
    /// <summary>Bound in <see cref="Init"/>; stays empty when the id names no achievement.</summary>
    public Achievement? achievement;

    public StoreSkinProduct() : base(BehaviourType.Achievement) { }

    public override void Init()
    {
        if (achievementID != NoAchievement) achievement = AchievementsManager.instance?.GetAchievement(achievementID);
    }

    public override bool IsOpened() => achievement != null && achievement.IsUnlocked;
    public override bool Check() => true;

    public override float Progress()
    {
        if (achievement == null) return 0f;
        if (achievement.IsUnlocked) return 1f;
        return achievement.ProgressValue();
    }
}
