/*
 * Feeds the preference store generated files and values, using CsCheck to produce the samples. One
 * property damages a valid file and loads it; the other writes random values and reads them back
 * through a second store. Both go through `Written`, which saves and drains the shared background
 * writer, so the file is complete before it is read. Samples share one folder and the captured
 * log, which is why they run on a single thread.
 */
using Bounce.Engine.Storage;
using Bounce.Tests.Support;
using CsCheck;

namespace Bounce.Engine.Tests.Storage;

/// <summary>The preference file against generated damage: it never throws, and damage is kept, never lost.</summary>
public sealed class PreferenceStorePropertyTests : IDisposable
{
    private readonly string _dir = FileMutations.ScratchFolder("prefs-props");
    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    private static readonly string[] Keys = { "high score", "LAST_SKIN_ID", "volume", "PREF_KEY_SPREAD_CONFIG", "odd" };

    public PreferenceStorePropertyTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Kept copies of an earlier sample would be counted with those of the next and break the
    /// checks for a single copy, so each sample starts with an empty folder.
    /// </summary>
    private void Clean()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// `Save` only hands the content to the shared writer; without the drain the file might be
    /// missing or old when it is read here.
    /// </summary>
    private byte[] Written(Action<PreferenceStore> fill)
    {
        Clean();
        var store = new PreferenceStore(_dir);
        fill(store);
        store.Save();
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        return File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : Array.Empty<byte>(); // nothing set, nothing written
    }

    /// <summary>
    /// Holds all three value types, with NaN and non-ASCII text among them, so that mutations can
    /// strike each section.
    /// </summary>
    private string ValidFile() => System.Text.Encoding.UTF8.GetString(Written(s =>
    {
        s.SetInt("high score", 5000);
        s.SetInt("LAST_SKIN_ID", 3);
        s.SetFloat("volume", 0.35f);
        s.SetFloat("odd", float.NaN);
        s.SetString("PREF_KEY_SPREAD_CONFIG", "{\"appId\":\"中文\"}");
    }));

    [Fact]
    public void Any_damage_loads_without_throwing_and_is_either_read_or_kept_aside_with_a_fresh_writable_store()
    {
        var valid = ValidFile();
        FileMutations.Of(valid).Sample(m =>
        {
            Clean();
            File.WriteAllBytes(FilePath, m.bytes);
            using var log = Log.Capture();
            var store = new PreferenceStore(_dir);
            // Each key is asked for as each type, because damage may have moved or changed it; a
            // wrong type must give a default and not throw.
            foreach (var k in Keys) { store.GetInt(k); store.GetFloat(k); store.GetString(k); }

            var kept = KeptCopies.Of(FilePath);
            Assert.True(log.Warnings.Count() <= 1);
            // Three outcomes are allowed. An unreadable file is kept byte for byte and none of its
            // keys are taken over. A readable one with an unknown section may also leave a copy.
            // With no copy the file was simply read, though damage may have changed its values.
            if (log.Warnings.Any(w => w.Contains("unreadable")))
            {
                Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                Assert.All(Keys, k => Assert.False(store.HasKey(k)));
            }
            else if (kept.Count > 0)
            {
                // Another version's section beside a missing known one: read, with one copy as read.
                Assert.Single(log.Warnings, w => w.Contains("does not know"));
                Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
            }

            // Whatever the outcome was, the store has to accept a new value and save it in a form
            // the next store can read.
            store.SetInt("written", 7);
            store.Save();
            Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
            using var again = Log.Capture();
            Assert.Equal(7, new PreferenceStore(_dir).GetInt("written"));
            Assert.All(again.Warnings, w => Assert.Contains("does not know", w)); // written back as they were
            Assert.Empty(log.Errors);
        }, iter: 1000, threads: 1);
    }

    private static readonly Gen<string> AnyText = Gen.String[Gen.Char, 0, 40];
    private static readonly Gen<(string key, object value)> AnyValue = Gen.Select(AnyText, Gen.OneOf<object>(
        Gen.Int.Select(i => (object)i),
        Gen.Float.Select(f => (object)f),
        AnyText.Select(s => (object)s)));

    [Fact]
    public void Every_set_of_values_reads_back_as_written()
    {
        AnyValue.Array[0, 12].Sample(values =>
        {
            // A repeated key keeps its last value, also when the types differ, so the store is
            // given each key once and under one type.
            var expected = new Dictionary<string, object>();
            foreach (var (k, v) in values) expected[k] = v;
            Written(s =>
            {
                foreach (var (k, v) in expected)
                    switch (v) { case int i: s.SetInt(k, i); break; case float f: s.SetFloat(k, f); break; case string t: s.SetString(k, t); break; }
            });
            using var log = Log.Capture();
            var back = new PreferenceStore(_dir);
            foreach (var (k, v) in expected)
            {
                // The arms have no common type, so each result is boxed as what it is and an int
                // is not widened to float. The comparison below then checks type as well as value,
                // and boxed NaN equals NaN.
                object actual = v switch { int => back.GetInt(k, -1), float => back.GetFloat(k, -1f), _ => back.GetString(k, "?") };
                Assert.Equal(v, actual);
            }
            Assert.Empty(log.Warnings);
        }, iter: 200, threads: 1);
    }
}
