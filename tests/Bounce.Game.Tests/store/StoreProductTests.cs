/*
 * Covers how store products keep their special fields and how each kind of skin is unlocked: by
 * default, by an achievement, by rewarded videos or by sharing. The fixture supplies runtime and
 * log, and the two fakes stand in for the advertising and share services, which products find
 * through the runtime. Progress runs from 0 to 1 and is checked beside IsOpened, since the two
 * have to agree. Each test gets a new fixture, so no service or log entry carries over.
 */
using Bounce.Engine;
using Bounce.Game.Achievements;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.Store;

public class StoreProductTests : IDisposable
{
    private readonly StoreFixture f = new();
    public void Dispose() => f.Dispose();

    private sealed class FakeAds : IAdvertisingFacade
    {
        /// <summary>
        /// One scripted outcome for each video. Dequeue throws when they run out, so an unexpected
        /// extra showing fails the test.
        /// </summary>
        public readonly Queue<bool> rewards = new();
        public int shown, requested;
        public bool IsRewardedVideoReady() => true;
        /// <summary>
        /// Answers before returning, so a test can check the result right after ShowAds.
        /// </summary>
        public void ShowRewardedVideo(Action<bool> onDone) { shown++; onDone(rewards.Dequeue()); }
        public void RequestRewardedVideo() => requested++;
    }

    private sealed class FakeShare : IShareFacade
    {
        public int shared;
        public void ShareGame() => shared++;
    }

    [Fact]
    public void Setting_a_field_twice_keeps_one_entry_where_it_was_first_set()
    {
        var p = new StoreSkinDefault();
        p.SetSpecialFieldValue("a", "1");
        p.SetSpecialFieldValue("b", "2");
        p.SetSpecialFieldValue("a", "3");
        // The order is compared too: the second write to "a" replaces its value in place instead
        // of moving it behind "b".
        Assert.Equal(new[] { ("a", "3"), ("b", "2") }, p.specialFields.Select(s => (s.name, s.value)));
    }

    [Theory]
    [InlineData(null, "d")]      // missing
    [InlineData("", "d")]
    [InlineData("x", "x")]
    public void A_missing_or_empty_field_reads_as_the_default(string? stored, string expected)
    {
        var p = new StoreSkinDefault();
        if (stored != null) p.SetSpecialFieldValue("f", stored);
        Assert.Equal(expected, p.GetSpecialFieldValue("f", "d"));
    }

    [Theory]
    [InlineData("12", 12, 0)]
    [InlineData("", 7, 0)]
    [InlineData("twelve", 7, 1)]
    [InlineData("1.5", 7, 1)]
    public void Typed_fields_convert_decimal_text_and_log_text_that_does_not(string stored, int expected, int errors)
    {
        var p = new StoreSkinDefault { id = 4 };
        p.SetSpecialFieldValue("n", stored);
        // The int default selects the typed overload. Empty text counts as not set and gives 7
        // silently, while "twelve" and "1.5" also give 7 but log one error each.
        Assert.Equal(expected, p.GetSpecialFieldValue("n", 7));
        Assert.Equal(errors, f.log.Errors.Count());
    }

    /// <summary>
    /// Kind, opened state and progress expected straight after Init. Only the default skin starts
    /// unlocked; the plain base product shares its behaviour type but stays locked.
    /// </summary>
    public static TheoryData<StoreProduct, BehaviourType, bool, float> Fresh => new()
    {
        { new StoreProduct(), BehaviourType.Default, false, 0f },
        { new StoreSkinDefault(), BehaviourType.Default, true, 1f },
        { new StoreSkinProduct(), BehaviourType.Achievement, false, 0f },
        { new StoreSkinAdsProduct(), BehaviourType.Ads, false, 0f },
        { new StoreSkinShareProduct(), BehaviourType.Share, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Fresh))]
    public void Fresh_products_of_each_kind(StoreProduct p, BehaviourType type, bool opened, float progress)
    {
        p.Init();
        Assert.Equal(type, p.ProductBehaviourType);
        Assert.True(p.IsActive());
        // Only the plain base class fails its own check; the four skin kinds pass.
        Assert.Equal(p.GetType() != typeof(StoreProduct), p.Check());
        Assert.Equal(opened, p.IsOpened());
        Assert.Equal(progress, p.Progress());
        Assert.Equal(Color.White, p.hitEffectColor);
        p.Buy(); // no kind changes itself on a purchase
        Assert.Equal(opened, p.IsOpened());
    }

    [Theory]
    [InlineData(StoreSkinProduct.NoAchievement)]
    [InlineData(40)]
    public void An_achievement_skin_without_an_achievement_stays_locked(int achievementId)
    {
        // Neither case matches the one achievement installed here: the first asks for none and the
        // second for an id that is not defined.
        f.InstallAchievements(StoreFixture.Counted(AchievementIds.Bounces200, 10));
        var p = new StoreSkinProduct { achievementID = achievementId };
        p.Init();
        Assert.Null(p.achievement);
        Assert.False(p.IsOpened());
        Assert.Equal(0f, p.Progress());
    }

    [Fact]
    public void An_achievement_skin_follows_its_achievement()
    {
        var m = f.InstallAchievements(StoreFixture.Counted(AchievementIds.Bounces200, 10), StoreFixture.Single(AchievementIds.ScoreZero));
        var counted = new StoreSkinProduct { achievementID = AchievementIds.Bounces200 };
        var single = new StoreSkinProduct { achievementID = AchievementIds.ScoreZero };
        // Init looks the achievement up, so the manager has to be installed first. Later progress
        // then shows without another Init.
        counted.Init();
        single.Init();
        m.IncrementProgress(AchievementIds.Bounces200, 4);
        // Four of ten bounces give 0.4. The six that follow complete the goal.
        Assert.Equal(0.4f, counted.Progress(), 5);
        // A single achievement has no partial state, so its progress jumps from 0 to 1.
        Assert.Equal(0f, single.Progress());
        m.IncrementProgress(AchievementIds.Bounces200, 6);
        m.UnlockAchievement(AchievementIds.ScoreZero);
        Assert.True(counted.IsOpened());
        Assert.True(single.IsOpened());
        Assert.Equal(1f, counted.Progress());
        Assert.Equal(1f, single.Progress());
    }

    [Fact]
    public void Rewarded_views_count_down_to_an_unlock_and_never_below_zero()
    {
        var ads = new FakeAds();
        f.rt.SetService<IAdvertisingFacade>(ads);
        var p = new StoreSkinAdsProduct();
        // The counter starts at 3 and is kept as text in a special field.
        Assert.Equal("3", p.GetSpecialFieldValue(StoreSkinAdsProduct.SPECIAL_FIELD_VIEWS, ""));
        var reported = new List<int>();

        // Traced from 3: reward to 2, none stays at 2, reward to 1, reward to 0, and a last reward
        // finds nothing left to take off.
        foreach (var reward in new[] { true, false, true, true, true }) ads.rewards.Enqueue(reward);
        p.ShowAds(reported.Add);
        Assert.Equal(1f / 3f, p.Progress(), 5);
        p.ShowAds(reported.Add); // no reward: nothing counted
        Assert.Equal(2, p.GetCurrentViews());
        p.ShowAds(reported.Add);
        Assert.Equal(2f / 3f, p.Progress(), 5);
        Assert.False(p.IsOpened());
        p.ShowAds(reported.Add);
        Assert.True(p.IsOpened());
        Assert.Equal(1f, p.Progress());
        p.ShowAds(reported.Add);

        // Four reports for five videos: the unrewarded one reports nothing, and the one shown
        // after the unlock reports 0 again.
        Assert.Equal(new[] { 2, 1, 0, 0 }, reported);
        Assert.True(p.IsOpened());
        Assert.Equal(5, ads.requested); // the next video is asked for after every outcome
        Assert.Equal(4, f.log.Entries.Count(e => e.Message == "Show ads"));
    }

    [Fact]
    public void Without_an_advertising_service_a_view_request_does_nothing()
    {
        var p = new StoreSkinAdsProduct();
        var called = false;
        // The callback is dropped, not called with a failure, so a caller cannot count on it to
        // learn that no video was shown.
        p.ShowAds(_ => called = true);
        Assert.False(called);
        Assert.Equal(3, p.GetCurrentViews());
        Assert.Empty(f.log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_unlocks_at_once_whether_or_not_a_share_service_is_there(bool withService)
    {
        var share = new FakeShare();
        if (withService) f.rt.SetService<IShareFacade>(share);
        var p = new StoreSkinShareProduct();
        Assert.Equal("0", p.GetSpecialFieldValue(StoreSkinShareProduct.SPECIAL_FIELD_SHARE, ""));
        // Nothing waits for an outcome, since ShareGame returns none. The unlock is therefore the
        // same with and without the service.
        p.Share();
        Assert.True(p.IsOpened());
        Assert.Equal(1f, p.Progress());
        Assert.Equal(withService ? 1 : 0, share.shared);
    }
}
