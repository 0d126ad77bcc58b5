/*
 * Checks the game's save from the manager down to the bytes on disk. A typical test opens a
 * TarnixFixture, calls Create, which loads f.SavePath, ticks the runtime once for the sign-in,
 * changes the live save, then waits in SaveNow and deciphers the file with the fixture's device
 * id. Damaged or foreign files are put at f.SavePath before Create and judged by the log, the kept
 * copies and the next write. PlayerLog.now, GameSaveManager.OnDataSaved and
 * BackgroundWriter.Shared are static, so a test that replaces the clock or subscribes undoes that
 * in a finally block.
 */
using System.Text;
using System.Text.Json.Nodes;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.GameSave;
using Tarnix.Utils;

namespace Tarnix.Tests.Save;

public class GameSaveManagerTests
{
    /// <summary>
    /// Adding the component already loads the save file and sets a damaged one aside. The sign-in
    /// and the device id as player id of a fresh save come only with the first Tick, so a test that
    /// skips the tick sees the save as it was loaded.
    /// </summary>
    private static GameSaveManager Create()
    {
        var go = new GameObject("Tarnix");
        return go.AddComponent<GameSaveManager>();
    }

    /// <summary>Saves and waits until the file is on the disk.</summary>
    private static bool SaveNow(GameSaveManager m)
    {
        // SaveData only hands the save over; the write runs on the background writer. The drain
        // waits up to ten seconds for it and fails the test on a timeout, so a caller may read the
        // file right after this method returns.
        bool taken = m.SaveData();
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        return taken;
    }

    /// <summary>
    /// The sign-in changes the save in memory only: after one tick the count is 1 and the date is
    /// today, yet nothing is stored. The expected day is taken from the log itself, which keeps the
    /// check free of the date format.
    /// </summary>
    [Fact]
    public void First_start_signs_the_device_in_without_writing_a_file()
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);

        Assert.Equal(TarnixFixture.DeviceId, m.playerId);
        Assert.Equal(1, m.GetPlayerLog().logTimes);
        Assert.Equal(m.GetPlayerLog().today, m.GetPlayerLog().logDate);
        Assert.False(File.Exists(f.SavePath));
    }

    /// <summary>
    /// Runs three managers in a row over one file. The count is 1 after the first start, still 1
    /// after the second on the same day, and 2 after the third, which needs both the stored 1 and a
    /// day that differs from the stored date.
    /// </summary>
    [Fact]
    public void A_second_start_on_the_same_day_keeps_the_sign_in_count_and_a_new_day_adds_one()
    {
        using var f = new TarnixFixture();
        var first = Create();
        f.rt.Tick(1f / 60f);
        Assert.True(first.SaveData());
        first.gameObject.DestroyImmediate();

        var second = Create();
        f.rt.Tick(1f / 60f);
        Assert.Equal(1, second.GetPlayerLog().logTimes);
        second.gameObject.DestroyImmediate(); // writes on the way out

        // Computed once and captured, so the clock stands still during the third start. The old
        // delegate goes back in the finally block because later tests read the same static clock.
        var tomorrow = DateTime.Now.AddDays(1);
        var clock = PlayerLog.now;
        PlayerLog.now = () => tomorrow;
        try
        {
            var third = Create();
            f.rt.Tick(1f / 60f);
            Assert.Equal(2, third.GetPlayerLog().logTimes);
        }
        finally { PlayerLog.now = clock; }
    }

    [Fact]
    public void The_stored_player_id_wins_over_a_new_device_identifier_but_GetPlayerId_reports_the_device()
    {
        using var f = new TarnixFixture();
        var save = new GameSave.GameSave { _playerId = "older-player" };
        // The saver is called directly and writes before it returns, so no drain is needed before
        // the manager loads the file.
        new EncryptedJsonSaver().Save(save);

        var m = Create();
        f.rt.Tick(1f / 60f);
        Assert.Equal("older-player", m.playerId);
        Assert.Equal(TarnixFixture.DeviceId, m.GetPlayerId());
    }

    [Fact]
    public void A_file_written_read_back_and_rewritten_is_the_same_json_apart_from_list_order()
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        // GetUserPref, GetItemSave and GetAchievementSave add a missing entry and return the live
        // object, so setting a field on the result is enough to change what is saved. The scarf is
        // only asked for and is written with its defaults.
        m.GetUserPref("currency-0", 0).value = 120;
        m.GetUserPref("level-0-3", -1).value = 1;
        m.GetUserPref("fraction", 0).value = 0.1f;
        var item = m.GetItemSave("hat");
        item.unlocked = true; item.level = 3;
        m.GetItemSave("scarf");
        m.GetAchievementSave("ach-1").progress = 7;
        m.GetPlayerLog().ClaimUltraRewardFromShop("hats", "hat");
        m.GetPlayerLog().ClaimUltraRewardFromCustomize(4);
        Assert.True(SaveNow(m));
        // Read before the manager is destroyed, because destroying it writes the file again.
        var firstBytes = File.ReadAllBytes(f.SavePath);
        var firstJson = SaveFileCipher.Decrypt(firstBytes, TarnixFixture.DeviceId);
        m.gameObject.DestroyImmediate();

        // No tick follows, so no sign-in can change the log between loading and rewriting.
        var again = Create();
        Assert.True(SaveNow(again));
        var secondBytes = File.ReadAllBytes(f.SavePath);
        var secondJson = SaveFileCipher.Decrypt(secondBytes, TarnixFixture.DeviceId);

        Assert.True(JsonNode.DeepEquals(Normalised(firstJson), Normalised(secondJson)), $"{firstJson}\n{secondJson}");
        // The leading 16 bytes differ although the content is the same, so equal saves do not give
        // equal files.
        Assert.NotEqual(firstBytes[..16], secondBytes[..16]);
        // The default of 9 would come back if the key were missing. Exact equality shows that the
        // number's text form in the file loses nothing of the float.
        Assert.Equal(0.1f, again.GetUserPref("fraction", 9).value);
    }

    /// <summary>
    /// Puts an entry in each list, since the member names are read from element 0. JsonObject keeps
    /// members in the order they were parsed, so comparing the arrays checks the order in the file
    /// and not only the set of names.
    /// </summary>
    [Fact]
    public void Every_key_is_written_in_the_file_order()
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        m.GetUserPref("k", 2);
        m.GetItemSave("i");
        m.GetAchievementSave("a");
        m.GetPlayerLog().ClaimUltraRewardFromCustomize(1);
        SaveNow(m);

        var root = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(f.SavePath), TarnixFixture.DeviceId))!.AsObject();
        Assert.Equal(new[] { "_playerId", "_noAds", "_playerLog", "prefs", "items", "achievements" }, Keys(root));
        var log = root["_playerLog"]!.AsObject();
        Assert.Equal(new[] { "logDate", "logTimes", "claimDate", "claimTimes", "ultraRewardClaimHistories" }, Keys(log));
        Assert.Equal(new[] { "isShopItem", "shopCategoryName", "shopItemId", "customizeItemIndex" }, Keys(log["ultraRewardClaimHistories"]![0]!.AsObject()));
        Assert.Equal(new[] { "key", "value" }, Keys(root["prefs"]![0]!.AsObject()));
        Assert.Equal(new[] { "id", "active", "level", "unlocked", "notable" }, Keys(root["items"]![0]!.AsObject()));
        Assert.Equal(new[] { "id", "progress", "unlocks", "claims" }, Keys(root["achievements"]![0]!.AsObject()));
        Assert.DoesNotContain('\n', root.ToJsonString());
    }

    /// <summary>
    /// An empty list has to be written as [], neither left out nor null: AsArray fails on both, and
    /// a null list makes the whole file unreadable at the next start, as a row of UnreadableFiles
    /// shows.
    /// </summary>
    [Fact]
    public void An_empty_save_still_writes_every_list()
    {
        using var f = new TarnixFixture();
        new EncryptedJsonSaver().Save(new GameSave.GameSave());
        var root = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(f.SavePath), TarnixFixture.DeviceId))!.AsObject();
        Assert.Empty(root["prefs"]!.AsArray());
        Assert.Empty(root["items"]!.AsArray());
        Assert.Empty(root["achievements"]!.AsArray());
    }

    /// <summary>
    /// Each row is a label and a function that builds the file when its test runs. The rows damage
    /// different layers: the cipher (wrong device, cut short, noise from a fixed seed), the JSON
    /// syntax, and the content, such as duplicate keys or a null where a value is required. 1e39 is
    /// valid JSON but above float.MaxValue, about 3.4e38.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> UnreadableFiles => new()
    {
        { "another device", () => SaveFileCipher.Encrypt(ValidJson, "some-other-device") },
        { "shorter than the vector", () => new byte[] { 1, 2, 3, 4, 5 } },
        { "cut inside the cipher text", () => SaveFileCipher.Encrypt(ValidJson, TarnixFixture.DeviceId)[..40] },
        { "random bytes", () => { var b = new byte[256]; new Random(7).NextBytes(b); return b; } },
        { "valid cipher around invalid json", () => SaveFileCipher.Encrypt("{\"_playerId\": \"x\", ", TarnixFixture.DeviceId) },
        { "valid cipher around a json array", () => SaveFileCipher.Encrypt("[1, 2]", TarnixFixture.DeviceId) },
        { "one pref key twice", () => Valid("\"prefs\":[]", "\"prefs\":[{\"key\":\"a\",\"value\":1},{\"key\":\"a\",\"value\":2}]") },
        { "one item id twice", () => Valid("\"items\":[]", "\"items\":[{\"id\":\"a\"},{\"id\":\"a\"}]") },
        { "one object key twice", () => SaveFileCipher.Encrypt("{\"_playerId\":\"x\",\"_playerId\":\"y\"}", TarnixFixture.DeviceId) },
        { "a pref with a null key", () => Valid("\"prefs\":[]", "\"prefs\":[{\"key\":null,\"value\":1}]") },
        { "a value beyond the float range", () => Valid("\"prefs\":[]", "\"prefs\":[{\"key\":\"currency-0\",\"value\":1e39}]") },
        { "a null list", () => Valid("\"achievements\":[]", "\"achievements\":null") },
        { "a null entry", () => Valid("\"items\":[]", "\"items\":[null]") },
        { "a null player id", () => Valid("\"_playerId\":\"stored\"", "\"_playerId\":null") },
    };

    /// <summary>
    /// The values tell a loaded file from a fresh save: from this text the first tick raises
    /// logTimes from 5 to 6 and noAds is true, while a fresh save gives 1 and false.
    /// </summary>
    private const string ValidJson =
        "{\"_playerId\":\"stored\",\"_noAds\":true,\"_playerLog\":{\"logDate\":\"\",\"logTimes\":5,\"claimDate\":\"\",\"claimTimes\":0,\"ultraRewardClaimHistories\":[]},\"prefs\":[],\"items\":[],\"achievements\":[]}";

    private static byte[] Valid(string part, string replacement)
    {
        // Replace returns the text unchanged when the part is not found, so without this check a
        // mistyped part would test a valid file.
        Assert.Contains(part, ValidJson);
        return SaveFileCipher.Encrypt(ValidJson.Replace(part, replacement), TarnixFixture.DeviceId);
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_gives_a_fresh_save_one_warning_and_is_kept_aside_before_the_next_write(string what, Func<byte[]> content)
    {
        using var f = new TarnixFixture();
        var bytes = content();
        File.WriteAllBytes(f.SavePath, bytes);

        GameSaveManager m;
        using (var cap = Log.Capture())
        {
            // The capture spans the load and the first tick, so a second warning of this kind or
            // an error from either step fails the test.
            m = Create();
            f.rt.Tick(1f / 60f);
            // Damage is a warning, as for every other damaged file.
            Assert.Single(cap.Warnings, w => w.Contains("could not be read"));
            Assert.Empty(cap.Errors);
        }
        Assert.Equal(TarnixFixture.DeviceId, m.playerId);
        // ValidJson has true here, so false shows that this value was not taken over from a file
        // that was partly readable.
        Assert.False(m.gameSave._noAds);
        Assert.Equal(1, m.GetPlayerLog().logTimes);

        Assert.True(SaveNow(m), what);
        var json = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(f.SavePath), TarnixFixture.DeviceId))!;
        Assert.Equal(TarnixFixture.DeviceId, (string?)json["_playerId"]);
        // The copy must hold the damaged bytes unchanged, and Assert.Single also fails if the
        // later save made a second copy.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(KeptCopies.Of(f.SavePath))));
    }

    /// <summary>
    /// Unlike ValidJson, this has an entry in the prefs, the items and the claim history, so a row
    /// can change a member inside an entry while the test checks that the rest survives.
    /// </summary>
    private const string WithCoins =
        "{\"_playerId\":\"stored\",\"_noAds\":false,\"_playerLog\":{\"logDate\":\"\",\"logTimes\":5,\"claimDate\":\"\",\"claimTimes\":2,\"ultraRewardClaimHistories\":[{\"isShopItem\":true,\"shopCategoryName\":\"hats\",\"shopItemId\":\"cap\",\"customizeItemIndex\":-1}]},"
        + "\"prefs\":[{\"key\":\"currency-0\",\"value\":500}],\"items\":[{\"id\":\"cap\",\"active\":true,\"level\":2,\"unlocked\":true,\"notable\":false}],\"achievements\":[]}";

    /// <summary>
    /// In the first three rows the known members are complete and one is added, to the root, to the
    /// claim history entry and to the pref entry; no copy is kept. The last row renames claimTimes,
    /// so a known member is missing as well, and that makes the manager keep a copy.
    /// </summary>
    public static TheoryData<string, string, string, bool> OtherVersions => new()
    {
        // what, part of WithCoins, its replacement, whether a copy as read is kept
        { "a member at the top", "\"_noAds\":false", "\"_noAds\":false,\"extraFromNewerVersion\":1", false },
        { "a member in a claim history entry", "\"customizeItemIndex\":-1", "\"customizeItemIndex\":-1,\"colour\":{\"r\":[1,2]}", false },
        { "a member of a pref and an item", "\"value\":500}", "\"value\":500,\"since\":\"2026\"}", false },
        { "a known member missing and an unknown one (a damaged name)", "\"claimTimes\":2", "\"claimTimez\":2", true },
    };

    [Theory]
    [MemberData(nameof(OtherVersions))]
    public void Members_of_another_version_are_kept_and_written_back_and_the_known_ones_read(string what, string part, string replacement, bool copy)
    {
        using var f = new TarnixFixture();
        Assert.Contains(part, WithCoins);
        var json = WithCoins.Replace(part, replacement);
        var bytes = SaveFileCipher.Encrypt(json, TarnixFixture.DeviceId);
        File.WriteAllBytes(f.SavePath, bytes);

        GameSaveManager m;
        using (var cap = Log.Capture())
        {
            m = Create();
            f.rt.Tick(1f / 60f);
            Assert.Empty(cap.Errors);
            Assert.Single(cap.Warnings, w => w.Contains("does not know") && w.Contains("they are kept"));
        }
        Assert.Equal(500f, m.GetUserPref("currency-0", 0).value);
        Assert.Equal("stored", m.playerId);
        Assert.Equal(2, m.GetItemSave("cap").level);
        // In the renaming row claimTimes is absent and falls back to 0; the other rows still read
        // the stored 2.
        Assert.Equal(copy ? 0 : 2, m.GetPlayerLog().claimTimes);
        Assert.Equal(copy ? new[] { bytes } : Array.Empty<byte[]>(), KeptCopies.Of(f.SavePath).Select(File.ReadAllBytes));

        Assert.True(SaveNow(m), what);
        var written = SaveFileCipher.Decrypt(File.ReadAllBytes(f.SavePath), TarnixFixture.DeviceId);
        // Cuts the replacement down to what was added. For the pref row the part without its brace
        // is "value":500, which leaves ,"since":"2026"} and, after the second trim,
        // ,"since":"2026". In the renaming row the part does not occur in the replacement, so the
        // whole "claimTimez":2 is searched for.
        var extra = replacement.Replace(part.TrimEnd('}'), "").TrimEnd('}');
        Assert.Contains(extra, written); // as it was, in its place
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue and appears in the warning in float notation. The
    /// other rows use a negative amount, a negative count and a text that is no date. The third
    /// column must match the warning's own wording, since the test searches for it.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // part of WithCoins, its replacement, the member named in the warning
        { "\"value\":500", "\"value\":-1", "currency-0 -1" },
        { "\"value\":500", "\"value\":2147483648", "currency-0 2.1474836E+09" },
        { "\"claimTimes\":2", "\"claimTimes\":-1", "claimTimes -1" },
        { "\"logDate\":\"\"", "\"logDate\":\"s\"", "logDate \"s\"" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_takes_its_default_alone_with_a_warning_and_a_copy_as_read(string part, string replacement, string named)
    {
        using var f = new TarnixFixture();
        var bytes = SaveFileCipher.Encrypt(WithCoins.Replace(part, replacement), TarnixFixture.DeviceId);
        File.WriteAllBytes(f.SavePath, bytes);
        GameSaveManager m;
        using (var cap = Log.Capture())
        {
            m = Create();
            f.rt.Tick(1f / 60f);
            Assert.Empty(cap.Errors);
            Assert.Single(cap.Warnings, w => w.Contains("out of range") && w.Contains(named));
        }
        // One check serves every row: a rejected value falls back to 0, while in the other rows
        // 500 and 2 stay as stored. A bad value that slipped through, such as -1, lies outside the
        // interval.
        Assert.InRange(m.GetUserPref("currency-0", 0).value, 0f, 500f);
        Assert.InRange(m.GetPlayerLog().claimTimes, 0, 2);
        Assert.Equal("stored", m.playerId);
        Assert.Equal(2, m.GetItemSave("cap").level);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(KeptCopies.Of(f.SavePath))));
    }

    /// <summary>
    /// Loading alone makes the copy, so neither start needs a tick. The second start must not
    /// overwrite the first copy, and KeptCopies.Of is expected to list the older one first.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first()
    {
        using var f = new TarnixFixture();
        var first = Valid("\"prefs\":[]", "\"prefs\":null");
        var second = SaveFileCipher.Encrypt(ValidJson, "some-other-device");
        File.WriteAllBytes(f.SavePath, first);
        Create().gameObject.DestroyImmediate();
        File.WriteAllBytes(f.SavePath, second);
        Create();

        var kept = KeptCopies.Of(f.SavePath);
        Assert.Equal(2, kept.Count);
        Assert.Equal(first, File.ReadAllBytes(kept[0]));
        Assert.Equal(second, File.ReadAllBytes(kept[1]));
    }

    /// <summary>
    /// JSON has no number for infinity or NaN, so the largest or smallest float, or 0, is written
    /// instead. The finite currency-1 shows that one such value does not cost the others.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, float.MinValue)]
    [InlineData(float.NaN, 0f)]
    public void A_value_that_is_not_finite_in_memory_is_written_clamped_so_the_save_stays_writable(float value, float written)
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        m.GetUserPref("currency-0", 0).value = value;
        m.GetUserPref("currency-1", 0).value = 7;
        using var cap = Log.Capture();
        Assert.True(SaveNow(m));
        Assert.Empty(cap.Errors);
        Assert.Single(cap.Warnings);

        // Read with the saver and not through a new manager, because a manager treats even
        // 2147483648 as out of range for currency-0 and would hide the clamped value.
        var back = new GameSave.GameSave();
        Assert.True(new EncryptedJsonSaver().Load(back));
        Assert.Equal(written, back.GetUserPref("currency-0", 0).value);
        Assert.Equal(7f, back.GetUserPref("currency-1", 0).value);
    }

    /// <summary>
    /// The control for UnreadableFiles: the unchanged text loads, so a row built from it fails
    /// because of its one change. The empty logDate is not today, so the tick counts a sign-in and
    /// 5 becomes 6.
    /// </summary>
    [Fact]
    public void The_valid_reference_file_reads()
    {
        using var f = new TarnixFixture();
        File.WriteAllBytes(f.SavePath, SaveFileCipher.Encrypt(ValidJson, TarnixFixture.DeviceId));
        using var cap = Log.Capture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        Assert.Empty(cap.Errors);
        Assert.Equal("stored", m.playerId);
        Assert.True(m.noAds);
        Assert.Equal(6, m.GetPlayerLog().logTimes);
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_replace_leaves_the_old_save_readable()
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        m.GetUserPref("currency-0", 0).value = 10;
        Assert.True(SaveNow(m));

        // The crash: a complete new file was written next to the save but never replaced it.
        m.GetUserPref("currency-0", 0).value = 99;
        File.WriteAllBytes(AtomicFile.TempPathFor(f.SavePath), SaveFileCipher.Encrypt(JsonSaver.ToJson(m.gameSave), TarnixFixture.DeviceId));
        // Destroying the manager would otherwise write 99 over the save and hide the state the
        // crash left behind.
        m.dataSaver = new CrashedProcess();
        m.gameObject.DestroyImmediate();

        var save = new GameSave.GameSave();
        // Load has to read the save itself and ignore the complete, newer file at the temporary
        // path, hence 10 and not 99.
        Assert.True(new EncryptedJsonSaver().Load(save));
        Assert.Equal(10f, save.GetUserPref("currency-0", 0).value);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_logs_one_error_and_announces_no_save()
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        m.GetUserPref("currency-0", 0).value = 10;
        Assert.True(SaveNow(m));
        // Must come before Count subscribes: a finished write is announced on a later tick, so
        // this one would otherwise be counted below.
        f.rt.Tick(1f / 60f); // announces that write
        var before = File.ReadAllBytes(f.SavePath);

        int saved = 0;
        void Count() => saved++;
        // A directory where the temporary file must go makes the write fail like a full disk would.
        Directory.CreateDirectory(AtomicFile.TempPathFor(f.SavePath));
        GameSaveManager.OnDataSaved += Count;
        try
        {
            m.GetUserPref("currency-0", 0).value = 99;
            using var cap = Log.Capture();
            // The failure happens on the background writer, so the test looks for it after the
            // drain and the tick, in the log and in the missing announcement, and does not check
            // the returned value.
            SaveNow(m);
            f.rt.Tick(1f / 60f);
            Assert.Single(cap.Errors);
        }
        finally { GameSaveManager.OnDataSaved -= Count; }

        Assert.Equal(0, saved);
        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Equal(99f, m.GetUserPref("currency-0", 0).value);
        // Without the recursive flag this throws if the directory is not empty, so it also shows
        // that the failed write left nothing inside.
        Directory.Delete(AtomicFile.TempPathFor(f.SavePath));
    }

    /// <summary>
    /// Setting the property starts the save without a call to SaveData. The write ends on another
    /// thread, and the event waits for the next tick. If it came from the writer's thread, the
    /// assertion in Count would throw before the increment and the expected 1 would not be reached.
    /// </summary>
    [Fact]
    public void Setting_noAds_writes_the_file_and_raises_OnDataSaved_on_the_main_thread()
    {
        using var f = new TarnixFixture();
        var m = Create();
        int saved = 0;
        int mainThread = Environment.CurrentManagedThreadId;
        void Count() { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); saved++; }
        GameSaveManager.OnDataSaved += Count;
        try
        {
            m.noAds = true;
            Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
            f.rt.Tick(1f / 60f);
        }
        finally { GameSaveManager.OnDataSaved -= Count; }
        Assert.Equal(1, saved);
        var json = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(f.SavePath), TarnixFixture.DeviceId))!;
        Assert.True((bool)json["_noAds"]!);
    }

    /// <summary>
    /// The file is read straight after Shutdown with no drain, so the shutdown has to finish the
    /// write before it returns.
    /// </summary>
    [Fact]
    public void Quitting_writes_the_save()
    {
        using var f = new TarnixFixture();
        var m = Create();
        f.rt.Tick(1f / 60f);
        m.GetUserPref("currency-1", 0).value = 3;
        f.rt.Shutdown();
        var json = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(f.SavePath), TarnixFixture.DeviceId))!;
        Assert.Equal("currency-1", (string?)json["prefs"]![0]!["key"]);
    }

    /// <summary>A process that died writes nothing more on the way out.</summary>
    private sealed class CrashedProcess : IDataSaver
    {
        public void Save(GameSave.GameSave save) { }
        public bool Load(GameSave.GameSave save) => false;
        public void Delete() { }
    }

    private static string[] Keys(JsonObject o) => o.Select(p => p.Key).ToArray();

    /// <summary>
    /// Sorts the three lists by their key, because the save holds them in dictionaries whose order
    /// may change between writes, while DeepEquals compares arrays by position. The nodes are
    /// cloned because a JsonNode can have only one parent.
    /// </summary>
    private static JsonNode Normalised(string json)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        foreach (var (list, key) in new[] { ("prefs", "key"), ("items", "id"), ("achievements", "id") })
        {
            var sorted = root[list]!.AsArray().Select(n => n!.DeepClone()).OrderBy(n => (string?)n[key], StringComparer.Ordinal).ToArray();
            root[list] = new JsonArray(sorted);
        }
        return root;
    }
}
