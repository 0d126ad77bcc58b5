/*
 * Follows preferences from the static `PlayerPrefs` to the disk and back, with `rt` and `log`
 * supplied by the base fixture. Values are set through `PlayerPrefs`, written by the shared
 * background writer and checked through `Fresh`, a second store on the same folder. Such a check
 * needs the writer to be finished first, by `SaveNow`, a drain or a shutdown. Tests that start
 * from a prepared file write it before their first `PlayerPrefs` call, so that the load finds it.
 */
using Bounce.Engine.Storage;
using Bounce.Engine.Tests.Core;

namespace Bounce.Engine.Tests.Storage;

public class PreferenceStoreTests : EngineFixture
{
    private string PrefsPath => Path.Combine(rt.DataDirectory, PreferenceStore.FileName);

    /// <summary>
    /// A new store shares no values in memory with `PlayerPrefs`, so what it returns has come from
    /// the file.
    /// </summary>
    private PreferenceStore Fresh() => new(rt.DataDirectory);

    public override void Dispose()
    {
        // The hook is registered by folder, outside this instance, so it is removed even when a
        // test stopped before doing so.
        AtomicFile.HookWritesIn(rt.DataDirectory, null);
        base.Dispose();
    }

    /// <summary>Saves and waits for the writer, so the file can be read back.</summary>
    private static void SaveNow()
    {
        PlayerPrefs.Save();
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Values_survive_a_save_and_keep_their_type()
    {
        PlayerPrefs.SetInt("LAST_SKIN_ID", 3);
        PlayerPrefs.SetFloat("volume", 0.35f);
        PlayerPrefs.SetString("PREF_KEY_SPREAD_CONFIG", "{\"a\":\"中文\"}");
        // JSON has no number for NaN or the infinities, so these two show that the store has a
        // form of its own for them.
        PlayerPrefs.SetFloat("weird", float.NaN);
        PlayerPrefs.SetFloat("huge", float.NegativeInfinity);
        SaveNow();

        var back = Fresh();
        Assert.Equal(3, back.GetInt("LAST_SKIN_ID"));
        Assert.Equal(0.35f, back.GetFloat("volume"));
        Assert.Equal("{\"a\":\"中文\"}", back.GetString("PREF_KEY_SPREAD_CONFIG"));
        Assert.True(float.IsNaN(back.GetFloat("weird")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("huge"));
        Assert.Equal(7, back.GetInt("volume", 7)); // a float key is not an int
        Assert.Equal("none", back.GetString("missing", "none"));
        Assert.True(back.HasKey("volume"));
    }

    [Fact]
    public void Delete_removes_keys_and_the_removal_is_saved()
    {
        PlayerPrefs.SetInt("priv", 1);
        PlayerPrefs.SetInt("number", 4);
        PlayerPrefs.DeleteKey("priv");
        Assert.False(PlayerPrefs.HasKey("priv"));
        SaveNow();
        Assert.False(Fresh().HasKey("priv"));
        Assert.Equal(4, Fresh().GetInt("number"));

        PlayerPrefs.DeleteAll();
        SaveNow();
        Assert.False(Fresh().HasKey("number"));
    }

    [Fact]
    public void Changes_are_written_within_a_second_of_real_time_and_on_pause_and_quit()
    {
        PlayerPrefs.SetInt("a", 1);
        rt.Clock.timeScale = 0f; // real time still counts
        rt.Advance(0.5f);
        Assert.False(File.Exists(PrefsPath));
        // 0.5 + 0.6 makes 1.1 seconds since the change, just past the limit. The count must run on
        // real time, since at a time scale of 0 game time stands still.
        rt.Advance(0.6f);
        BackgroundWriter.Shared.Drain();
        Assert.Equal(1, Fresh().GetInt("a"));

        PlayerPrefs.SetInt("a", 2);
        // The clock is not advanced, so the write can only come from the pause.
        rt.SetPaused(true);
        BackgroundWriter.Shared.Drain();
        Assert.Equal(2, Fresh().GetInt("a"));

        PlayerPrefs.SetInt("a", 3);
        // No drain follows: `Shutdown` itself must wait until the value is on the disk.
        rt.Shutdown();
        Assert.Equal(3, Fresh().GetInt("a"));
    }

    [Theory]
    [InlineData(WriteStep.Write)]
    [InlineData(WriteStep.Flush)]
    [InlineData(WriteStep.Replace)]
    public void A_write_failing_before_the_replace_keeps_the_old_file_logs_once_and_is_retried(WriteStep step)
    {
        PlayerPrefs.SetInt("PREF_KEY_PLAY_TIMES", 5);
        SaveNow();

        PlayerPrefs.SetInt("PREF_KEY_PLAY_TIMES", 6);
        AtomicFile.HookWritesIn(rt.DataDirectory, (s, _) => { if (s == step) throw new IOException("Input/output error"); });
        SaveNow(); // logged, not thrown
        SaveNow(); // tried again: still failing, and not logged again

        // All three steps come before the new file takes the old one's place, so the disk still
        // holds 5 although `PlayerPrefs` has 6 in memory.
        Assert.Equal(5, Fresh().GetInt("PREF_KEY_PLAY_TIMES"));
        Assert.Single(log.Errors, e => e.Contains("Input/output error"));
        AtomicFile.HookWritesIn(rt.DataDirectory, null);

        SaveNow(); // still dirty: the next save goes through
        Assert.Equal(6, Fresh().GetInt("PREF_KEY_PLAY_TIMES"));
        // Looked at once the writer is done: while the file waits, its timed retries make and remove the temporary file.
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsPath)));
    }

    [Fact]
    public void A_half_written_temp_file_from_an_earlier_crash_is_ignored_and_overwritten()
    {
        Directory.CreateDirectory(rt.DataDirectory);
        // The sections for floats and strings are left out, and the file still loads: a missing
        // section alone is not damage.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"a\":1}}");
        // Cut off in the middle of a value. Were it read in place of the real file, the value 1
        // below would not be found.
        File.WriteAllText(AtomicFile.TempPathFor(PrefsPath), "{\"ints\":{\"a\":");
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        PlayerPrefs.SetInt("a", 2);
        SaveNow();
        Assert.Equal(2, Fresh().GetInt("a"));
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsPath)));
    }

    [Theory]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{},\"strings\":{},\"colours\":{\"sky\":[1,2]}}", false)]
    [InlineData("{\"ints\":{\"high score\":5000},\"floatz\":{\"v\":1},\"strings\":{}}", true)] // a damaged name: a copy as read
    public void Sections_of_another_version_are_kept_and_written_back(string content, bool copy)
    {
        Directory.CreateDirectory(rt.DataDirectory);
        File.WriteAllText(PrefsPath, content);

        Assert.Equal(5000, PlayerPrefs.GetInt("high score"));
        Assert.Single(log.Warnings, w => w.Contains("does not know"));
        // In the first case all three known sections are there and the extra one is merely carried
        // along. In the second "floats" is missing beside the unknown "floatz", so a copy of the
        // text as read is kept as well.
        Assert.Equal(copy ? new[] { content } : Array.Empty<string>(), KeptCopies.Of(PrefsPath).Select(File.ReadAllText));
        PlayerPrefs.SetInt("b", 1);
        SaveNow();
        var other = copy ? "\"floatz\":{\"v\":1}" : "\"colours\":{\"sky\":[1,2]}";
        // White space is stripped first, so the check does not depend on how the saved file is
        // indented.
        Assert.Contains(other, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(PrefsPath), @"\s", ""));
        Assert.Equal(1, Fresh().GetInt("b"));
    }

    /// <summary>
    /// The cases range from broken JSON to well-formed files that break a rule of the store: a root
    /// that is not an object, a null value or section, a value of the wrong type, a key given twice
    /// or in two sections. 1e39 is a valid JSON number but lies beyond the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"},\"floats\":{},\"strings\":{}}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"ints\":{\"high score\":5000,\"a\":null},\"floats\":{},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{\"v\":null},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{},\"strings\":{\"s\":null}}")]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{},\"strings\":null}")]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{\"v\":1e39},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"high score\":5000,\"high score\":291},\"floats\":{},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{\"high score\":1},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"high score\":5000},\"floats\":{\"v\":\"1.5\"},\"strings\":{}}")]
    public void A_damaged_file_gives_one_warning_an_empty_store_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(rt.DataDirectory);
        File.WriteAllText(PrefsPath, content);

        // Most cases hold a readable high score of 5000, yet 0 is expected: one bad entry rejects
        // the whole file, and nothing is loaded in part.
        Assert.Equal(0, PlayerPrefs.GetInt("high score"));
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Single(log.Warnings);
        var kept = Assert.Single(KeptCopies.Of(PrefsPath));
        Assert.Equal(content, File.ReadAllText(kept));

        PlayerPrefs.SetInt("b", 1);
        SaveNow();
        Assert.Equal(1, Fresh().GetInt("b"));
        Assert.Single(log.Warnings);
        // The save made a new preference file; the kept copy must come through it unchanged.
        Assert.Equal(content, File.ReadAllText(kept));
    }
}
