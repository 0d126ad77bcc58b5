/*
 * Runs the save code over generated input as two properties. The first damages a valid save,
 * starts a manager on it and expects either a clean read or one kept copy and an empty save, and
 * in both cases a later write that works. The second sends generated states through
 * EncryptedJsonSaver and compares what returns. Both work in one scratch folder, set as the data
 * directory and emptied for each sample, so the samples run on a single thread.
 */
using System.Text;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Tests.Support;
using CsCheck;
using Tarnix.GameSave;

namespace Tarnix.Tests.Save;

/// <summary>The enciphered save file against generated damage (of the text inside and of the file) and generated valid states.</summary>
public sealed class SaveFilePropertyTests : IDisposable
{
    private readonly TarnixFixture f = new();
    private readonly string _dir = FileMutations.ScratchFolder("save-props");

    public SaveFilePropertyTests() { f.rt.DataDirectory = _dir; }

    private string SavePath => Path.Combine(_dir, JsonSaver.s_Filename);

    public void Dispose()
    {
        f.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Without this a kept copy from an earlier sample would break the checks on how many copies
    /// exist.
    /// </summary>
    private void Clean()
    {
        foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
    }

    /// <summary>
    /// Fills prefs, an item with a non-ASCII id, an achievement and the player log, so the
    /// mutations have text from each of these to damage.
    /// </summary>
    private static string ValidJson()
    {
        var save = new GameSave.GameSave { _playerId = "test-device-0001", _noAds = false };
        save.GetUserPref("currency-0", 0).value = 120;
        save.GetUserPref("level-0-3", -1).value = 0.25f;
        var item = save.GetItemSave("帽子");
        item.unlocked = true; item.level = 3;
        save.GetAchievementSave("ach-1").progress = 7;
        save._playerLog.logDate = "12/25/2026";
        save._playerLog.logTimes = 4;
        save._playerLog.ClaimUltraRewardFromShop("hats", "帽子");
        save._playerLog.ClaimUltraRewardFromCustomize(2);
        return JsonSaver.ToJson(save);
    }

    /// <summary>Loads like a start does; the manager, with its file writes turned off.</summary>
    private static GameSaveManager Start()
    {
        var m = new GameObject("Tarnix").AddComponent<GameSaveManager>();
        return m;
    }

    /// <summary>
    /// The saver is replaced before the destroy, so the manager's last write does not touch the
    /// folder.
    /// </summary>
    private static void Stop(GameSaveManager m)
    {
        m.dataSaver = new NoWrites();
        m.gameObject.DestroyImmediate();
    }

    public static IEnumerable<Gen<Mutation>> Damage()
    {
        var json = ValidJson();
        // Damage to the text inside, enciphered properly, reaches the reader's checks.
        yield return FileMutations.Of(json).Select(m => m with { bytes = SaveFileCipher.Encrypt(Encoding.UTF8.GetString(m.bytes), TarnixFixture.DeviceId) });
        // Damage to the file itself mostly fails the cipher's padding.
        yield return FileMutations.Bytes(SaveFileCipher.Encrypt(json, TarnixFixture.DeviceId));
    }

    [Fact]
    public void Any_damage_loads_without_throwing_and_is_either_read_or_kept_aside_with_a_fresh_writable_save()
    {
        foreach (var damage in Damage())
        {
            damage.Sample(m =>
            {
                Clean();
                File.WriteAllBytes(SavePath, m.bytes);
                using var log = Log.Capture();
                var manager = Start();

                var kept = KeptCopies.Of(SavePath);
                // A logged error means the file was refused: there must be one error, one kept
                // copy with the damaged bytes unchanged, and a blank save. Without an error the
                // damage was readable, so nothing may be set aside, though the values may differ
                // from the valid ones.
                if (log.Errors.Any())
                {
                    Assert.Single(log.Errors);
                    Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                    Assert.Equal("", manager.playerId);
                    Assert.Empty(manager.gameSave.prefDictionary);
                }
                else Assert.Empty(kept);

                // Counted before the write, so a load error already logged is not mistaken for a
                // failed write.
                int errors = log.Errors.Count();
                manager.GetUserPref("written", 0).value = 7;
                Assert.True(manager.SaveData());
                // Waits for the background writer, so the error count and the reload below see the
                // finished write.
                Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
                Assert.Equal(errors, log.Errors.Count()); // the write itself went through
                var back = new GameSave.GameSave();
                Assert.True(new EncryptedJsonSaver().Load(back));
                Assert.Equal(7f, back.GetUserPref("written", 0).value);
                Stop(manager);
            }, iter: 300, threads: 1);
        }
    }

    private static readonly Gen<string> AnyText = Gen.String[Gen.Char, 0, 24];

    [Fact]
    public void Every_save_reads_back_as_written()
    {
        Gen.Select(Gen.Select(AnyText, Gen.Float).Array[0, 6], Gen.Select(AnyText, Gen.Int, Gen.Bool).Array[0, 4], AnyText, Gen.Int[0, int.MaxValue])
            .Sample((prefs, items, playerId, claims) =>
        {
            Clean();
            var save = new GameSave.GameSave { _playerId = playerId };
            save._playerLog.claimTimes = claims;
            foreach (var (k, v) in prefs) save.GetUserPref(k, 0).value = v;
            foreach (var (id, level, unlocked) in items) { var i = save.GetItemSave(id); i.level = level; i.unlocked = unlocked; }
            new EncryptedJsonSaver().Save(save);

            var back = new GameSave.GameSave();
            Assert.True(new EncryptedJsonSaver().Load(back));
            Assert.Equal(playerId, back._playerId);
            Assert.Equal(claims, back._playerLog.claimTimes);
            // Compares with the dictionaries of the saved object, not the generated arrays,
            // because a repeated key or id keeps only its last value. Non-finite floats come back
            // changed: NaN as 0, and the infinities as the largest or smallest finite float.
            foreach (var (k, v) in save.prefDictionary)
                Assert.Equal(float.IsFinite(v.value) ? v.value : float.IsNaN(v.value) ? 0f : v.value > 0 ? float.MaxValue : float.MinValue, back.prefDictionary[k].value);
            foreach (var (id, i) in save.itemDictionary)
                Assert.Equal((i.level, i.unlocked), (back.itemDictionary[id].level, back.itemDictionary[id].unlocked));
        }, iter: 150, threads: 1);
    }

    /// <summary>The manager's write on its way out is not part of these checks.</summary>
    private sealed class NoWrites : IDataSaver
    {
        public void Save(GameSave.GameSave save) { }
        public bool Load(GameSave.GameSave save) => false;
        public void Delete() { }
    }
}
