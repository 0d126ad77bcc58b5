/*
 * Checks how the achievements manager counts, unlocks, notifies, saves and reloads, and that the
 * game's own definitions fit the reports it makes. Most tests install a manager through the
 * `StoreFixture` with a few made-up definitions, report progress, and look at both the achievement
 * objects and the ids gathered by `Track`. Persistence tests call `Restart` and install again with
 * new definition objects, so that any state they find must have come from disk. Files are written
 * by the shared `BackgroundWriter`, so a test that reads one while the manager is running drains
 * the writer first. The last tests use `GameServices.Install` to load the real definitions
 * instead.
 */
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.Tests.Store;

namespace Bounce.Game.Tests.Achievements;

public class AchievementsTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, as xUnit makes one object per case; it supplies the
    /// runtime, the captured log and the path of the achievements file.
    /// </summary>
    private readonly StoreFixture f = new();
    public void Dispose() => f.Dispose();

    // Made-up definitions: the manager does not care what an achievement counts, only its kind.
    private const int SingleId = 14, CountedId = 3, OtherCountedId = 4, BestId = 5, RetiredId = 11, UndefinedId = 99;

    /// <summary>
    /// Collects the ids of unlocks in the order they are announced. It hears only what happens
    /// after the call, so tests subscribe before the reports they want to observe, or after a
    /// reload to show that loading announces nothing.
    /// </summary>
    private List<int> Track(AchievementsManager m)
    {
        var unlocked = new List<int>();
        m.AchievementUnlocked += a => unlocked.Add(a.id);
        return unlocked;
    }

    [Fact]
    public void Unlocking_twice_notifies_once()
    {
        var m = f.InstallAchievements(StoreFixture.Single(SingleId), StoreFixture.Counted(CountedId, 10));
        var unlocked = Track(m);
        m.UnlockAchievement(SingleId);
        m.UnlockAchievement(SingleId);
        // The counted achievement has no progress towards its 10 here and still unlocks.
        m.UnlockAchievement(CountedId); // any kind can be unlocked directly
        Assert.Equal(new[] { SingleId, CountedId }, unlocked);
        Assert.True(m.GetAchievement(SingleId)!.IsUnlocked);
    }

    [Fact]
    public void Counted_progress_unlocks_on_reaching_its_goal_and_then_stops()
    {
        var m = f.InstallAchievements(StoreFixture.Counted(CountedId, 10));
        var unlocked = Track(m);
        // This is the manager's live object, so the later asserts see each change without fetching
        // it again.
        var a = (AchievementProgress)m.GetAchievement(CountedId)!;
        m.IncrementProgress(CountedId, 4);
        m.IncrementProgress(CountedId, 4);
        Assert.Equal(8, a.CurrentState);
        Assert.Equal(0.8f, a.ProgressValue(), 5);
        Assert.Empty(unlocked);
        // Goes from 8 to 12: the goal is passed rather than met, and the surplus is kept instead
        // of being cut to 10.
        m.IncrementProgress(CountedId, 4);
        Assert.Equal(new[] { CountedId }, unlocked);
        Assert.Equal(12, a.CurrentState);
        // Once unlocked the count is frozen, so a further report changes neither the state nor the
        // number of notifications.
        m.IncrementProgress(CountedId, 4);
        Assert.Equal(12, a.CurrentState);
        Assert.Single(unlocked);
    }

    [Theory]
    [InlineData(new[] { 5, 3 }, 5, false)]
    [InlineData(new[] { 5, 10 }, 10, true)]
    [InlineData(new[] { 12, 20 }, 12, true)]   // nothing changes once unlocked
    [InlineData(new[] { -4 }, 0, false)]
    public void Best_value_only_grows(int[] values, int expectedState, bool expectedUnlocked)
    {
        // The goal is 10 and the state starts at 0, so -4 is no improvement and leaves 0. In the
        // 12, 20 case the first value already unlocks, and the higher one after it is ignored.
        var m = f.InstallAchievements(StoreFixture.Best(BestId, 10));
        var unlocked = Track(m);
        foreach (var v in values) m.SetProgress(BestId, v);
        var a = (AchievementValue)m.GetAchievement(BestId)!;
        Assert.Equal(expectedState, a.CurrentState);
        Assert.Equal(expectedUnlocked, a.IsUnlocked);
        Assert.Equal(expectedUnlocked ? 1 : 0, unlocked.Count);
    }

    [Fact]
    public void Reports_for_unknown_ids_or_the_wrong_kind_are_ignored_with_one_warning_each()
    {
        var m = f.InstallAchievements(StoreFixture.Best(BestId, 10), StoreFixture.Counted(CountedId, 10));
        m.IncrementProgress(BestId, 20);
        m.IncrementProgress(BestId, 20);
        m.SetProgress(CountedId, 20);
        m.IncrementProgress(UndefinedId);
        m.UnlockAchievement(UndefinedId);
        Assert.Equal(0, ((AchievementValue)m.GetAchievement(BestId)!).CurrentState);
        Assert.Equal(0, ((AchievementProgress)m.GetAchievement(CountedId)!).CurrentState);
        // Five calls on three ids leave three warnings: a repeated mistake must not flood the log
        // when it comes from something reported often.
        Assert.Equal(3, f.log.Warnings.Count());
        Assert.Null(m.GetAchievement(UndefinedId));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_unlock_nor_the_other_listeners()
    {
        // Makes the runtime log a listener's exception instead of throwing it on, which would end
        // the test at the unlock.
        f.rt.RethrowExceptions = false;
        var m = f.InstallAchievements(StoreFixture.Single(SingleId));
        // Subscribed before `Track`, so the recording listener runs after the fault and would miss
        // the unlock if the fault ended the notification.
        m.AchievementUnlocked += _ => throw new InvalidOperationException("listener fault");
        var unlocked = Track(m);
        m.UnlockAchievement(SingleId);
        Assert.Equal(new[] { SingleId }, unlocked);
        Assert.True(m.GetAchievement(SingleId)!.IsUnlocked);
        Assert.Contains(f.log.Errors, e => e.Contains("listener fault"));
    }

    [Fact]
    public void Forget_locks_and_clears_the_progress()
    {
        var a = StoreFixture.Counted(CountedId, 2);
        var m = f.InstallAchievements(a);
        m.IncrementProgress(CountedId, 5);
        Assert.True(a.IsUnlocked);
        // Has to reset both the flag and the count; a leftover 5 would already be past the goal of
        // 2.
        a.Forget();
        Assert.False(a.IsUnlocked);
        Assert.Equal(0, a.CurrentState);
    }

    [Fact]
    public void State_survives_a_restart_without_new_notifications()
    {
        var m = f.InstallAchievements(StoreFixture.Single(SingleId), StoreFixture.Counted(CountedId, 10), StoreFixture.Best(BestId, 30));
        m.UnlockAchievement(SingleId);
        m.IncrementProgress(CountedId, 6);
        m.SetProgress(BestId, 17);

        f.Restart(); // the shutdown writes what is pending
        // New objects with the same ids, locked and at zero until the saved records are applied to
        // them.
        m = f.InstallAchievements(StoreFixture.Single(SingleId), StoreFixture.Counted(CountedId, 10), StoreFixture.Best(BestId, 30));
        var unlocked = Track(m);
        Assert.True(m.GetAchievement(SingleId)!.IsUnlocked);
        Assert.Equal(6, ((AchievementProgress)m.GetAchievement(CountedId)!).CurrentState);
        Assert.Equal(17, ((AchievementValue)m.GetAchievement(BestId)!).CurrentState);
        // Restoring an unlocked achievement is not an unlock, so players are not told again at
        // each start.
        Assert.Empty(unlocked);
        // Reaches the goal exactly, 6 + 4 = 10, which shows that counting resumes from the
        // restored state and that equality is enough.
        m.IncrementProgress(CountedId, 4);
        Assert.Equal(new[] { CountedId }, unlocked);
    }

    [Fact]
    public void Records_of_achievements_no_longer_defined_are_kept()
    {
        var m = f.InstallAchievements(StoreFixture.Single(RetiredId), StoreFixture.Single(SingleId));
        m.UnlockAchievement(RetiredId);
        f.Restart();
        // This run does not define the retired id, yet saves. A manager that wrote out only its
        // defined achievements would erase the record here, and the third run would find it
        // locked.
        f.InstallAchievements(StoreFixture.Single(SingleId)).Save();
        f.Restart();
        m = f.InstallAchievements(StoreFixture.Single(RetiredId), StoreFixture.Single(SingleId));
        Assert.True(m.GetAchievement(RetiredId)!.IsUnlocked);
    }

    [Fact]
    public void A_burst_of_changes_is_written_once_a_moment_later_or_at_a_scene_change()
    {
        var m = f.InstallAchievements(StoreFixture.Counted(CountedId, 1000), StoreFixture.Counted(OtherCountedId, 1000));
        m.IncrementProgress(CountedId, 5);
        m.IncrementProgress(OtherCountedId, 5);
        // Half the delay has passed, so nothing may have been written yet. The drain makes the
        // check meaningful: a write already queued would reach the disk before the file is looked
        // for.
        f.rt.Advance(AchievementsManager.SaveDelay * 0.5f);
        BackgroundWriter.Shared.Drain();
        Assert.False(File.Exists(f.AchievementsPath));
        // Brings the total to 1.1 times the delay, just past the moment the pending save is due.
        f.rt.Advance(AchievementsManager.SaveDelay * 0.6f);
        BackgroundWriter.Shared.Drain();
        Assert.True(File.Exists(f.AchievementsPath));
        Assert.False(m.HasUnsavedChanges);

        m.IncrementProgress(CountedId, 1);
        f.rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        // Checked before the drain: the changes count as saved once the write is handed over, not
        // when the file is finished.
        Assert.False(m.HasUnsavedChanges);
        BackgroundWriter.Shared.Drain();
        // The earlier 5 plus the 1 reported just before the scene change, written without waiting
        // for the delay.
        Assert.Contains("\"currentState\": 6", File.ReadAllText(f.AchievementsPath));
    }

    [Fact]
    public void Each_write_takes_the_state_of_its_moment_and_costs_the_frame_no_allocation()
    {
        var m = f.InstallAchievements(StoreFixture.Counted(CountedId, 1000), StoreFixture.Single(SingleId));
        // The first writes size the writer's job, its lists and the record list.
        for (int i = 0; i < 3; i++) { m.IncrementProgress(CountedId, 1); m.Save(); m.Save(); }
        // Lets the warm-up writes finish so that the measured saves start with an idle writer.
        BackgroundWriter.Shared.Drain();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            m.IncrementProgress(CountedId, 1);
            m.Save();
        }
        m.UnlockAchievement(SingleId);
        m.Save();
        // Counts this thread alone, so what the writer allocates on its own thread is left out.
        // Drain and file reading come after it because they would disturb the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        BackgroundWriter.Shared.Drain();

        Assert.Equal(0, allocated);
        var text = File.ReadAllText(f.AchievementsPath);
        // Three warm-up steps and five measured ones make 8, so the file holds the state of the
        // last save, not of an earlier one in the burst.
        Assert.Contains("\"currentState\": 8", text);
        Assert.Contains("\"unlocked\": true", text);
    }

    [Theory]
    // file, its member of another version, the progress read, whether a copy as read is kept
    [InlineData("{ \"achievements\": [ { \"id\": 3, \"unlocked\": false, \"currentState\": 4, \"seenAt\": \"2027\" } ] }", "\"seenAt\": \"2027\"", 4, false)]
    [InlineData("{ \"achievements\": [ { \"id\": 3, \"unlocked\": false, \"currentState\": 4 } ], \"season\": [1, 2] }", "\"season\": [1, 2]", 4, false)]
    [InlineData("{ \"achievements\": [ { \"id\": 3, \"unlocked\": false, \"currentStatf\": 4 } ] }", "\"currentStatf\": 4", 0, true)]
    [InlineData("{ \"achievementz\": [ { \"id\": 3, \"unlocked\": false, \"currentState\": 4 } ] }", "\"achievementz\": [", 0, true)]
    public void Members_of_another_version_are_kept_and_written_back(string content, string other, int progress, bool copy)
    {
        // Written before the install, because that is when the manager reads it.
        File.WriteAllText(f.AchievementsPath, content);
        var m = f.InstallAchievements(StoreFixture.Counted(CountedId, 10));
        Assert.Single(f.log.Warnings, w => w.Contains("does not know"));
        Assert.Equal(progress, ((AchievementProgress)m.GetAchievement(CountedId)!).CurrentState);
        // A copy is kept only where the unknown name stands in place of an expected one, as with
        // `currentStatf`, so progress reads as 0. Additional members beside complete data, such as
        // `seenAt`, need none.
        Assert.Equal(copy ? new[] { content } : Array.Empty<string>(), KeptCopies.Of(f.AchievementsPath).Select(File.ReadAllText));
        m.IncrementProgress(CountedId, 1);
        m.Save();
        f.Restart();
        // Progress goes on from what was read: 4 becomes 5, and 0 becomes 1.
        Assert.Equal(progress + 1, ((AchievementProgress)f.InstallAchievements(StoreFixture.Counted(CountedId, 10)).GetAchievement(CountedId)!).CurrentState);
        // Whitespace is removed from both sides, as the written file may be laid out differently
        // from the text it was read from.
        var written = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(f.AchievementsPath), @"\s", "");
        Assert.Contains(other.Replace(" ", ""), written);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"achievements\": [ { \"id\": \"three\" } ] }")]
    [InlineData("{ \"achievements\": null }")]
    [InlineData("{ \"achievements\": [ null ] }")]
    [InlineData("{ \"achievements\": [ { \"id\": 3, \"unlocked\": false, \"currentState\": null } ] }")]
    [InlineData("{ \"achievements\": [ { \"id\": 3, \"unlocked\": false, \"currentState\": 4 }, { \"id\": 3, \"unlocked\": false, \"currentState\": 1 } ] }")]
    [InlineData("{ \"achievements\": [ { \"id\": 3, \"unlocked\": false, \"currentState\": 1e39 } ] }")]
    public void A_damaged_file_gives_one_warning_a_kept_copy_and_a_fresh_working_start(string content)
    {
        // The cases cover broken syntax, an empty file, a wrong root or member type, nulls at
        // three levels, a duplicate id, and 1e39, which is too large for an int or a float. One
        // bad record rejects the whole file, even if another record in it is sound.
        File.WriteAllText(f.AchievementsPath, content);
        var m = f.InstallAchievements(StoreFixture.Counted(CountedId, 10));
        // Damage is a warning and not an error, since the game goes on from zero.
        Assert.Single(f.log.Warnings);
        Assert.Empty(f.log.Errors);
        Assert.Equal(0, ((AchievementProgress)m.GetAchievement(CountedId)!).CurrentState);
        var kept = Assert.Single(KeptCopies.Of(f.AchievementsPath));
        m.IncrementProgress(CountedId, 2);
        m.Save();
        f.Restart();
        Assert.Equal(2, ((AchievementProgress)f.InstallAchievements(StoreFixture.Counted(CountedId, 10)).GetAchievement(CountedId)!).CurrentState);
        // Read last, after a save and a restart, to show that the new file did not replace the
        // kept copy and that its text is untouched.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void Bad_definitions_are_left_out_with_one_error_each()
    {
        // Only the first entry is acceptable. The others repeat its id, use a type outside the
        // enum, and set a goal of 0, which would be met before any progress.
        var defs = new AchievementDefinitions
        {
            achievements =
            {
                new() { id = 1, type = AchievementType.Progress, requiredState = 5 },
                new() { id = 1, type = AchievementType.Single },
                new() { id = 2, type = (AchievementType)9 },
                new() { id = 3, type = AchievementType.Value, requiredState = 0 },
            },
        };
        // The name is used as the prefix of the error messages; the definitions themselves come
        // from the object above.
        var built = defs.Build("test.json");
        Assert.Equal(new[] { 1 }, built.Select(a => a.id));
        Assert.Equal(3, f.log.Errors.Count());
        Assert.All(f.log.Errors, e => Assert.StartsWith("test.json: achievement ", e));
    }

    // The kinds the game's reports need: counted for advances, best value for set values.
    [Theory]
    [InlineData(AchievementIds.GamesCompleted10, AchievementType.Progress)]
    [InlineData(AchievementIds.GamesCompleted50, AchievementType.Progress)]
    [InlineData(AchievementIds.Bounces200, AchievementType.Progress)]
    [InlineData(AchievementIds.Bounces2000, AchievementType.Progress)]
    [InlineData(AchievementIds.Score30, AchievementType.Value)]
    [InlineData(AchievementIds.Score100, AchievementType.Value)]
    [InlineData(AchievementIds.Combo10, AchievementType.Value)]
    [InlineData(AchievementIds.Combo20, AchievementType.Value)]
    [InlineData(AchievementIds.Combo30, AchievementType.Value)]
    [InlineData(AchievementIds.PowerUps10, AchievementType.Progress)]
    [InlineData(AchievementIds.Revives1, AchievementType.Progress)]
    [InlineData(AchievementIds.Revives10, AchievementType.Progress)]
    [InlineData(AchievementIds.ScoreZero, AchievementType.Single)]
    [InlineData(AchievementIds.SkinsPlayed2, AchievementType.Progress)]
    [InlineData(AchievementIds.SkinsPlayed4, AchievementType.Progress)]
    [InlineData(AchievementIds.SkinsPlayed8, AchievementType.Progress)]
    [InlineData(AchievementIds.Portals10, AchievementType.Progress)]
    [InlineData(AchievementIds.PowerUps50, AchievementType.Progress)]
    [InlineData(AchievementIds.SpikesDeath, AchievementType.Single)]
    public void The_designers_definitions_suit_the_games_reports(int id, AchievementType type)
    {
        // Loads the designers' definitions. The kind matters because a report of the wrong kind is
        // ignored with a warning, so an achievement given the wrong type in the data could not
        // advance through play.
        GameServices.Install(f.rt);
        var a = AchievementsManager.instance!.GetAchievement(id);
        Assert.NotNull(a);
        Assert.Equal(type, a!.Type);
        Assert.False(string.IsNullOrEmpty(a.description));
        Assert.Empty(f.log.Errors);
    }

    [Fact]
    public void The_runtime_keeps_one_manager_across_scene_loads()
    {
        GameServices.Install(f.rt);
        var m = AchievementsManager.instance;
        f.rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        // The same object must survive the load; a second manager would leave listeners attached
        // to the old one.
        Assert.Same(m, AchievementsManager.instance);
        // The designers' ids run from 1 to 22 with no gap or duplicate. They are sorted first, so
        // their order in the data does not matter.
        Assert.Equal(Enumerable.Range(1, 22), m!.Achievements.Select(a => a.id).Order());
    }
}
