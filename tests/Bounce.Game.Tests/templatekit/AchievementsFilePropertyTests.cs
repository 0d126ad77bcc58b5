/*
 * Feeds AchievementsManager damaged and valid save files produced by CsCheck generators. One
 * property damages a good file and demands that loading never throws, that the bytes are kept when
 * they are not fully understood, and that saving works afterwards. The other writes random states
 * and reads them back. Both reuse one scratch folder, so they run on one thread and clean it
 * before each sample. Saving happens in the background, so files are read only after Saved has
 * drained the writer.
 */
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Tests.Support;
using CsCheck;
using Bounce.Game.Achievements;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.TemplateKit;

/// <summary>The achievements file against generated damage and generated valid states.</summary>
public sealed class AchievementsFilePropertyTests : IDisposable
{
    private readonly string _dir = FileMutations.ScratchFolder("achievements-props");
    private string FilePath => Path.Combine(_dir, AchievementsManager.SaveFileName);

    public AchievementsFilePropertyTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // One made-up achievement of each kind.
    private const int CountedId = 3, BestId = 5, SingleId = 7;

    /// <summary>
    /// New objects on each call, because a manager changes the achievements it is given; sharing
    /// them would let one manager's progress show in another.
    /// </summary>
    private static Achievement[] Definitions() => new Achievement[]
    {
        new AchievementProgress { id = CountedId, requiredState = 10 },
        new AchievementValue { id = BestId, requiredState = 100 },
        new AchievementSingle { id = SingleId },
    };

    /// <summary>
    /// A comparable picture of a manager in definition order. Achievements without a counter report
    /// 0, so only their unlocked flag counts.
    /// </summary>
    private static (bool, int)[] State(AchievementsManager m) =>
        m.Achievements.Select(a => (a.IsUnlocked, a is AchievementWithState s ? s.CurrentState : 0)).ToArray();

    private void Clean()
    {
        // Removes kept copies as well as the save, or the copy count of one sample would include
        // those of earlier ones.
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
    }

    private AchievementsManager Saved(AchievementsManager m)
    {
        m.Save();
        // A save still unfinished after ten seconds fails here, not later as a puzzling mismatch.
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        return m;
    }

    [Fact]
    public void Any_damage_loads_without_throwing_and_is_either_read_or_kept_aside_with_a_fresh_writable_state()
    {
        Clean();
        var first = new AchievementsManager(Definitions(), FilePath);
        first.IncrementProgress(CountedId, 4);
        first.SetProgress(BestId, 40);
        first.UnlockAchievement(SingleId);
        Saved(first);
        var valid = File.ReadAllText(FilePath);
        // none.json is never written, so this is the state of a first start.
        var fresh = State(new AchievementsManager(Definitions(), Path.Combine(_dir, "none.json")));

        FileMutations.Of(valid).Sample(m =>
        {
            Clean();
            File.WriteAllBytes(FilePath, m.bytes);
            using var log = Log.Capture();
            var loaded = new AchievementsManager(Definitions(), FilePath);

            var kept = KeptCopies.Of(FilePath);
            Assert.True(log.Warnings.Count() <= 1);
            if (log.Warnings.Any(w => w.Contains("is damaged")))
            {
                // The copy has to match the damaged file byte for byte, so nothing the player had
                // is lost.
                Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                Assert.Equal(fresh, State(loaded));
            }
            else if (kept.Count > 0)
            {
                // Another version's members beside missing known ones: read, with one copy as read.
                Assert.Single(log.Warnings, w => w.Contains("does not know"));
                Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                // In this case the save was usable, so it stays in place untouched and the copy is
                // only a precaution.
                Assert.Equal(m.bytes, File.ReadAllBytes(FilePath));
            }
            Assert.Empty(log.Errors);

            // Loading alone must not be enough: a manager that read damage still has to count,
            // save and read back the same state.
            loaded.IncrementProgress(CountedId, 1);
            var expected = State(Saved(loaded));
            using var again = Log.Capture();
            Assert.Equal(expected, State(new AchievementsManager(Definitions(), FilePath)));
            Assert.All(again.Warnings, w => Assert.Contains("does not know", w)); // written back as they were
        }, iter: 600, threads: 1);
    }

    [Fact]
    public void Every_state_reads_back_as_written()
    {
        // Advances up to 1000 go far past the goal of 10, and best values include negatives and
        // both int limits, so clamping and number extremes have to survive the round trip.
        Gen.Select(Gen.Int[0, 1000], Gen.Int[int.MinValue, int.MaxValue], Gen.Bool).Sample((advance, best, unlock) =>
        {
            Clean();
            var m = new AchievementsManager(Definitions(), FilePath);
            m.IncrementProgress(CountedId, advance);
            m.SetProgress(BestId, best);
            if (unlock) m.UnlockAchievement(SingleId);
            var expected = State(Saved(m));
            using var log = Log.Capture();
            Assert.Equal(expected, State(new AchievementsManager(Definitions(), FilePath)));
            Assert.Empty(log.Warnings);
        }, iter: 200, threads: 1);
    }
}
