/*
 * Feeds generated input to the enciphered save: damaged files, random valid states, members of
 * another version and stored days in the future. The file tests share one scratch folder, so each
 * sample calls Clean, writes its file or save, loads it through Start or the saver, saves again
 * where the test needs it, and ends a manager with Stop. Samples run on a single thread because
 * they share that folder, the background writer and the static PlayerLog.now. The last test works
 * on a PlayerLog alone and touches no file.
 */
using System.Text;
using System.Text.Json.Nodes;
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

    /// <summary>
    /// Redirects the runtime to the scratch folder before a test creates a manager, so that the
    /// manager's file and SavePath are the same.
    /// </summary>
    public SaveFilePropertyTests() { f.rt.DataDirectory = _dir; }

    private string SavePath => Path.Combine(_dir, JsonSaver.s_Filename);

    /// <summary>
    /// The fixture goes first, so the runtime is finished with the folder before it is deleted. A
    /// folder that cannot be removed because of an IOException is left behind and does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        f.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Also removes kept copies and temporary files. Without that, the checks for exactly one copy,
    /// or for none, would see those of earlier samples.
    /// </summary>
    private void Clean()
    {
        foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
    }

    /// <summary>
    /// Returns plain JSON, not enciphered. Each list has at least one entry, which the [0] paths in
    /// Places rely on, and the item id is outside ASCII so that its encoding is tested too. The
    /// amounts 120, 3 and 4 and the two claims are checked again after loading.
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
        // There is no tick, so no sign-in happens: a fresh save still has an empty player id and a
        // stored logTimes of 4 stays 4. The manager keeps its real saver until Stop, and the tests
        // use it to write.
        var m = new GameObject("Tarnix").AddComponent<GameSaveManager>();
        return m;
    }

    private static void Stop(GameSaveManager m)
    {
        // Has to come before the destroy, which saves on the way out and could write into the
        // folder of the next sample.
        m.dataSaver = new NoWrites();
        m.gameObject.DestroyImmediate();
    }

    /// <summary>
    /// Gives two generators. The first damages the JSON bytes and enciphers the result correctly;
    /// bytes that are no longer valid UTF-8 turn into replacement characters on the way. The second
    /// damages the finished file.
    /// </summary>
    public static IEnumerable<Gen<Mutation>> Damage()
    {
        var json = ValidJson();
        // Damage to the text inside, enciphered properly, reaches the reader's checks.
        yield return FileMutations.Of(json).Select(m => m with { bytes = SaveFileCipher.Encrypt(Encoding.UTF8.GetString(m.bytes), TarnixFixture.DeviceId) });
        // Damage to the file itself mostly fails the cipher's padding.
        yield return FileMutations.Bytes(SaveFileCipher.Encrypt(json, TarnixFixture.DeviceId));
    }

    /// <summary>
    /// Damage can end in three ways: unreadable, which gives a fresh save and one copy; read with a
    /// doubt, which gives one copy and leaves the file in place; or read without a copy. Whichever
    /// it is, the save must accept a new value and write it so that it loads again.
    /// </summary>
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
                var unreadable = log.Warnings.Where(w => w.Contains("could not be read")).ToList();
                Assert.Empty(log.Errors);
                if (unreadable.Count > 0)
                {
                    Assert.Single(unreadable);
                    Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                    // Empty and not the device id, because the id is filled in by the first tick,
                    // which this test does not run.
                    Assert.Equal("", manager.playerId);
                    Assert.Empty(manager.gameSave.prefDictionary);
                }
                else if (kept.Count > 0)
                {
                    // Read with a doubt (another version's members, a value out of range): one copy as read, the file stays.
                    Assert.Equal(m.bytes, File.ReadAllBytes(Assert.Single(kept)));
                    Assert.Equal(m.bytes, File.ReadAllBytes(SavePath));
                }

                // Taken before the save, so a failed write shows up as a higher count.
                int errors = log.Errors.Count();
                manager.GetUserPref("written", 0).value = 7;
                Assert.True(manager.SaveData());
                Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
                Assert.Equal(errors, log.Errors.Count()); // the write itself went through
                var back = new GameSave.GameSave();
                Assert.True(new EncryptedJsonSaver().Load(back));
                Assert.Equal(7f, back.GetUserPref("written", 0).value);
                Stop(manager);
            }, iter: 300, threads: 1);
        }
    }

    /// <summary>
    /// Length 0 is included, so empty keys, ids and player ids are tested as well.
    /// </summary>
    private static readonly Gen<string> AnyText = Gen.String[Gen.Char, 0, 24];

    [Fact]
    public void Every_save_reads_back_as_written()
    {
        // Claim counts start at 0 because a manager treats a negative one as out of range. Keys
        // may repeat within a sample: the second lookup returns the same entry and the last value
        // wins, so the checks below go through the dictionaries and not the generated arrays.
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
            // Finite values must come back exactly. The others are expected as the writer clamps
            // them: NaN as 0, positive infinity as float.MaxValue and negative infinity as
            // float.MinValue.
            foreach (var (k, v) in save.prefDictionary)
                Assert.Equal(float.IsFinite(v.value) ? v.value : float.IsNaN(v.value) ? 0f : v.value > 0 ? float.MaxValue : float.MinValue, back.prefDictionary[k].value);
            foreach (var (id, i) in save.itemDictionary)
                Assert.Equal((i.level, i.unlocked), (back.itemDictionary[id].level, back.itemDictionary[id].unlocked));
        }, iter: 150, threads: 1);
    }

    // Another version's member: a name this one does not use and any JSON value.
    private static readonly Gen<JsonNode> AnyValue = Gen.OneOf<JsonNode>(
        Gen.Int.Select(i => (JsonNode)JsonValue.Create(i)),
        Gen.Bool.Select(b => (JsonNode)JsonValue.Create(b)),
        AnyText.Select(t => (JsonNode)JsonValue.Create(t)),
        Gen.Int.Array[0, 3].Select(a => (JsonNode)new JsonArray(a.Select(i => (JsonNode?)JsonValue.Create(i)).ToArray())),
        Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 1, 8], Gen.Int).Select((k, v) => (JsonNode)new JsonObject { ["n" + k] = v }));
    /// <summary>
    /// Paths in the form that At reads; the empty one is the root object.
    /// </summary>
    private static readonly string[] Places = { "", "_playerLog", "_playerLog.ultraRewardClaimHistories[0]", "prefs[0]", "items[0]", "achievements[0]" };
    /// <summary>
    /// The prefix keeps a generated name from matching a known member. At least one member is
    /// generated, so the warning is due in each sample.
    /// </summary>
    private static readonly Gen<(int place, string name, JsonNode value)[]> OtherMembers =
        Gen.Select(Gen.Int[0, Places.Length - 1], Gen.String[Gen.Char.AlphaNumeric, 1, 12].Select(n => "newer_" + n), AnyValue).Array[1, 5];

    /// <summary>
    /// Follows a path step by step. For "_playerLog.ultraRewardClaimHistories[0]" it takes the log,
    /// then the list, then its first entry; an empty path has no steps and returns the root. A
    /// bracket stands for element 0 whatever number it holds.
    /// </summary>
    private static JsonObject At(JsonNode root, string place)
    {
        JsonNode node = root;
        foreach (var step in place.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = step.Split('[')[0];
            node = node[name]!;
            if (step.Contains('[')) node = node[0]!;
        }
        return node.AsObject();
    }

    [Fact]
    public void Any_valid_save_with_members_of_another_version_loads_its_known_values_and_writes_the_others_back()
    {
        var valid = ValidJson();
        OtherMembers.Sample(others =>
        {
            Clean();
            var root = JsonNode.Parse(valid)!;
            var added = new List<(int place, string name, string value)>();
            foreach (var (place, name, value) in others)
            {
                var target = At(root, Places[place]);
                // A second member with the same name in the same place would replace the first and
                // make the value noted in added wrong.
                if (target.ContainsKey(name)) continue;
                target[name] = value.DeepClone();
                added.Add((place, name, value.ToJsonString()));
            }
            File.WriteAllBytes(SavePath, SaveFileCipher.Encrypt(root.ToJsonString(), TarnixFixture.DeviceId));
            using var log = Log.Capture();
            var manager = Start();

            Assert.Empty(log.Errors);
            // One warning covers the whole file, however many members were added. Unknown members
            // alone do not lead to a copy, unlike a missing known one.
            Assert.Single(log.Warnings, w => w.Contains("does not know"));
            Assert.Empty(KeptCopies.Of(SavePath));
            Assert.Equal(120f, manager.GetUserPref("currency-0", 0).value);
            Assert.Equal(3, manager.GetItemSave("帽子").level);
            Assert.Equal(4, manager.GetPlayerLog().logTimes);
            Assert.Equal(2, manager.GetPlayerLog().ultraRewardClaimHistories.Count);

            Assert.True(manager.SaveData());
            Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
            var back = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(SavePath), TarnixFixture.DeviceId))!;
            // The key to look for comes from root, the text that was stored, because element 0
            // there may be elsewhere in the rewritten list. The claim history keeps its order, so
            // its entry is still found by position.
            foreach (var (place, name, value) in added)
            {
                // Lists are written in the dictionaries' order: find the entry by its key.
                var target = Places[place] switch
                {
                    "prefs[0]" => back["prefs"]!.AsArray().First(p => (string?)p!["key"] == (string?)root["prefs"]![0]!["key"])!.AsObject(),
                    "items[0]" => back["items"]!.AsArray().First(p => (string?)p!["id"] == (string?)root["items"]![0]!["id"])!.AsObject(),
                    "achievements[0]" => back["achievements"]!.AsArray().First(p => (string?)p!["id"] == (string?)root["achievements"]![0]!["id"])!.AsObject(),
                    var other => At(back, other),
                };
                Assert.Equal(value, target[name]!.ToJsonString());
            }
            Stop(manager);
        }, iter: 150, threads: 1);
    }

    /// <summary>
    /// A stored day in the future would otherwise block claims until that day comes. The distances
    /// start at 2 because a day that is one ahead still counts as current, which the last check
    /// confirms.
    /// </summary>
    [Fact]
    public void Any_stored_day_more_than_a_day_ahead_reopens_the_claim_and_the_sign_in_once()
    {
        var today = new DateTime(2026, 12, 20, 9, 0, 0);
        Gen.Int[2, 400_000].Sample(ahead =>
        {
            var clock = PlayerLog.now;
            PlayerLog.now = () => today;
            try
            {
                // The cap keeps AddDays within DateTime's range, and the invariant culture keeps
                // the date separators the same on every machine.
                var future = today.AddDays(Math.Min(ahead, (DateTime.MaxValue - today).Days)).ToString(PlayerLog.DayFormat, System.Globalization.CultureInfo.InvariantCulture);
                var log = new PlayerLog { logDate = future, logTimes = 3, claimDate = future, claimTimes = 5 };
                using var cap = Log.Capture();
                Assert.False(log.hasClaimed);
                log.Log();
                log.Claim();
                Assert.True(log.hasClaimed);
                Assert.True(log.hasSigned);
                log.Log();
                // The first Log raises 3 to 4 and Claim raises 5 to 6. The second Log finds today
                // already signed and adds nothing.
                Assert.Equal((4, 6), (log.logTimes, log.claimTimes));
                Assert.Equal(2, cap.Warnings.Count(w => w.Contains("the clock was wrong")));
                // The clock set back by a day still finds today claimed.
                PlayerLog.now = () => today.AddDays(-1);
                // The claim is now dated the 20th and the clock says the 19th. Were this treated
                // as a wrong clock too, setting the clock back would allow a second claim.
                Assert.True(log.hasClaimed);
            }
            finally { PlayerLog.now = clock; }
        }, iter: 200, threads: 1);
    }

    /// <summary>The manager's write on its way out is not part of these checks.</summary>
    private sealed class NoWrites : IDataSaver
    {
        public void Save(GameSave.GameSave save) { }
        public bool Load(GameSave.GameSave save) => false;
        public void Delete() { }
    }
}
