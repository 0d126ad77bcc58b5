/*
 * Feeds the store controller a few hundred generated files and states and checks that what it
 * holds can always be saved and read back. One test damages a valid file and sorts the outcome by
 * the warning logged and the copies kept; the other writes random sets of bought and played skins.
 * All samples share one scratch folder, so each begins with Clean, and sampling stays on one
 * thread.
 */
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Tests.Support;
using CsCheck;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Tests.Store;

namespace Bounce.Game.Tests.TemplateKit;

/// <summary>The store file against generated damage and generated valid states.</summary>
public sealed class StoreFilePropertyTests : IDisposable
{
    private readonly StoreFixture f = new();
    private readonly string _dir = FileMutations.ScratchFolder("store-props");
    private string FilePath => Path.Combine(_dir, StoreController.SaveFileName);

    public void Dispose()
    {
        f.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// These ids must match Catalogue: State asks for them in this order, and the generators pick
    /// them by index.
    /// </summary>
    private static readonly int[] Ids = { 0, 5, 7 };

    private static StoreProduct[] Catalogue() => new StoreProduct[]
    {
        new StoreSkinDefault { id = 0 },
        new StoreSkinAdsProduct { id = 5 },
        new StoreSkinShareProduct { id = 7 },
    };

    private static (bool, bool)[] State(StoreController s) => Ids.Select(id => (s.IsBought(id), s.IsPlayed(id))).ToArray();

    private void Clean()
    {
        foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
    }

    /// <summary>
    /// Saving goes through the background writer, so the queue is drained before a test reads the
    /// file or opens a second controller on it. The assertion fails if that takes over ten seconds.
    /// </summary>
    private StoreController Saved(StoreController s)
    {
        s.Save();
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        return s;
    }

    [Fact]
    public void Any_damage_loads_without_throwing_and_is_either_read_or_kept_aside_with_a_fresh_writable_state()
    {
        Clean();
        var first = new StoreController(Catalogue(), FilePath);
        first.OpenProduct(5);
        first.OpenProduct(7);
        first.PlayProduct(0);
        first.PlayProduct(5);
        Saved(first);
        var valid = File.ReadAllText(FilePath);

        FileMutations.Of(valid).Sample(m =>
        {
            Clean();
            File.WriteAllBytes(FilePath, m.bytes);
            using var log = Log.Capture();
            var loaded = new StoreController(Catalogue(), FilePath);

            var kept = KeptCopies.Of(FilePath);
            // One file gives at most one warning, whatever combination of problems the mutation
            // caused.
            Assert.True(log.Warnings.Count() <= 1);
            if (log.Warnings.Any(w => w.Contains("is damaged")))
            {
                Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                // A damaged file is dropped as a whole: no bought or played id from it may survive
                // in part.
                Assert.All(State(loaded), s => Assert.Equal((false, false), s));
            }
            else if (kept.Count > 0)
            {
                // Another version's members beside missing known ones: read, with one copy as read.
                Assert.Single(log.Warnings, w => w.Contains("does not know"));
                Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                // Loading alone must not rewrite the file; it changes only at the save below.
                Assert.Equal(m.bytes, File.ReadAllBytes(FilePath));
            }
            Assert.Empty(log.Errors);

            // Makes a change after the load, to prove that the state is still writable and that
            // the next session can read it without a damage warning.
            loaded.OpenProduct(0);
            var expected = State(Saved(loaded));
            using var again = Log.Capture();
            Assert.Equal(expected, State(new StoreController(Catalogue(), FilePath)));
            Assert.All(again.Warnings, w => Assert.Contains("does not know", w)); // written back as they were
        }, iter: 600, threads: 1);
    }

    [Fact]
    public void Every_set_of_bought_and_played_skins_reads_back_as_written()
    {
        // Each array holds zero to three indexes from 0 to 2, so empty sets and repeats both
        // occur: bought { 1, 1 } opens id 5 twice and must read back as bought once.
        Gen.Select(Gen.Int[0, 2].Array[0, 3], Gen.Int[0, 2].Array[0, 3]).Sample((bought, played) =>
        {
            Clean();
            var s = new StoreController(Catalogue(), FilePath);
            foreach (var i in bought) s.OpenProduct(Ids[i]);
            foreach (var i in played) s.PlayProduct(Ids[i]);
            var expected = State(Saved(s));
            using var log = Log.Capture();
            Assert.Equal(expected, State(new StoreController(Catalogue(), FilePath)));
            Assert.Empty(log.Warnings);
        }, iter: 100, threads: 1);
    }
}
