/*
 * Exercises the promotion manager against a loopback server: a tap opens a store address, fetches
 * the next promotion, caches its text in the preferences and stores its pictures on disk. The
 * server fixture is shared by the tests of the class, while those that need the manager make their
 * own SpreadSetup, whose Start and Settle run frames until nothing is on its way. Opened addresses
 * are recorded in a list and not launched. The remaining tests call the static helpers for
 * addresses, parsing and picture headers directly, with bytes and texts made in place.
 */
using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.Manager;
using Tarnix.Spread;
using Tarnix.Tests.Manager;

namespace Tarnix.Tests.Spread;

public class SpreadManagerTests : IClassFixture<SpreadServer>
{
    /// <summary>
    /// One server instance serves all tests of this class, so its request list keeps growing across
    /// them; compare counts before and after a step, not absolute numbers.
    /// </summary>
    private readonly SpreadServer _server;

    public SpreadManagerTests(SpreadServer server) { _server = server; }

    [Fact]
    public void A_tap_through_fetches_the_next_app_caches_it_and_its_pictures_and_a_later_start_uses_them_offline()
    {
        using var s = new SpreadSetup().Start(SpreadSetup.Settings(_server.url));
        int updates = 0;
        // Both uses of the method name make equal delegates, so the removal in the finally block
        // does take off the handler that was added here.
        void Count() => updates++;
        SpreadManager.SpreadAppUpdated += Count;
        try
        {
            Assert.Equal("Default", s.spread.GetAppName());
            // The tap opens the promotion shown now and fetches the one after it, so the page
            // opened is still the default one while the manager ends up holding "Hop Ball".
            s.spread.DoSpread();
            s.Settle();
        }
        finally { SpreadManager.SpreadAppUpdated -= Count; }

        // The desktop has no store app: the web page opens.
        Assert.Equal("https://example.com/default", Assert.Single(s.opened).AbsoluteUri);
        Assert.Contains("spread type=spread,name=Default", s.analytics.calls);
        // The step in the query comes from the promotion in use: the built-in one has step 1,
        // hence spreadStep=1. The logged line ends in the status, so this also proves a successful
        // reply.
        Assert.True(_server.Requested("GET /spread/update.php?marketId=desktop&spreadStep=1 200"));
        // The cache holds the reply's text as it was served, with the server's address already
        // filled in.
        Assert.Equal(_server.Served("desktop", 1), PlayerPrefs.GetString(SpreadManager.PREF_KEY_SPREAD_CONFIG, ""));
        Assert.Equal("Hop Ball", s.spread.spreadConfig!.enName);
        Assert.True(updates >= 1);
        var hopball = s.Pictures();
        // A promotion has three picture addresses, iconUrl, converZhUrl and converEnUrl, and here
        // they lead to three files.
        Assert.Equal(3, hopball.Length);
        var icon = s.spread.GetAppIcon();
        Assert.NotNull(icon);
        Assert.StartsWith(s.pictureFolder, ((Bounce.Engine.Rendering.Texture2D)icon!.texture).assetPath, StringComparison.Ordinal);

        // The next app replaces this one, and its pictures replace the old ones.
        s.spread.DoSpread();
        s.Settle();
        Assert.Equal("Block Tower", s.spread.spreadConfig!.enName);
        var blocktower = s.Pictures();
        Assert.Equal(3, blocktower.Length);
        // No file in common means the old promotion's pictures were removed, not just joined by
        // the new ones.
        Assert.Empty(blocktower.Intersect(hopball));

        // Its step is 0: the sequence is over, a tap opens the page and asks nothing.
        int before = _server.requests.Count;
        s.spread.DoSpread();
        s.Settle();
        Assert.Equal("https://example.com/apps/blocktower", s.opened[^1].AbsoluteUri);
        Assert.Equal(before, _server.requests.Count);

        var settings = SpreadSetup.Settings("http://127.0.0.1:9"); // nothing listens there
        // A new launch with an unreachable server: the promotion has to come from the preferences
        // and its pictures from the folder filled by the first run.
        s.StartAgain(settings);
        Assert.Equal("Block Tower", s.spread.spreadConfig!.enName);
        Assert.NotNull(s.spread.GetAppIcon());
        Assert.NotNull(s.spread.GetAppCover());
        // Both sides are sorted because a directory listing comes in no promised order.
        Assert.Equal(blocktower.Order(), s.Pictures().Order());
    }

    public static TheoryData<string> PictureCaseNames()
    {
        // Passes on the names alone; a test finds the address for a name in the server's table
        // again, so a new case is added in one place.
        var data = new TheoryData<string>();
        foreach (var (name, _) in SpreadServer.PictureCases) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PictureCaseNames))]
    public void Pictures_are_stored_only_as_hashed_files_of_the_picture_folder_and_only_when_they_are_pictures(string name)
    {
        // The market name selects the promotion that the server fixture wrote for this case, for
        // example "pictures-climbing".
        using var s = new SpreadSetup().Start(SpreadSetup.Settings(_server.url, market: "pictures-" + name));
        // A save file has to exist before the fetch, or there would be nothing for an address
        // ending in "tarnix.sav" to overwrite and the comparison below would prove little.
        Assert.True(TarnixManager.gameSaveManager!.SaveData());
        var before = s.OtherFiles();
        Assert.Contains("tarnix.sav", before.Keys);

        s.spread.DoSpread();
        s.Settle();
        Assert.Equal("Bad " + name, s.spread.spreadConfig!.enName);

        var after = s.OtherFiles();
        // Equal name sets show that no file was added or removed outside the picture folder. The
        // bytes are then compared for all but the preferences, which do change, since the fetched
        // promotion is cached there.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before)
            if (file != PreferenceStore.FileName) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed");

        var stored = s.Pictures();
        if (name == "good")
        {
            var path = SpreadServer.PictureCases.First(c => c.name == name).path;
            // All three addresses of this promotion are the same, so they share one stem and end
            // up as a single file.
            Assert.Equal(SpreadPictures.Stem(_server.url + path) + ".png", Assert.Single(stored));
            Assert.NotNull(s.spread.GetAppIcon());
        }
        else
        {
            Assert.Empty(stored);
            Assert.Null(s.spread.GetAppIcon());
        }
    }

    /// <summary>
    /// Four ways to get no promotion: text that is not JSON, valid JSON of the wrong shape, a JSON
    /// null, and a market for which the server has no file. The missing key matters as much as the
    /// name, since a cached bad reply would come back at the next launch.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("list")]
    [InlineData("null")]
    [InlineData("no-such-market")]
    public void A_reply_that_is_not_a_promotion_is_neither_used_nor_cached(string market)
    {
        using var s = new SpreadSetup().Start(SpreadSetup.Settings(_server.url, market));
        s.spread.DoSpread();
        s.Settle();
        Assert.Equal("Default", s.spread.spreadConfig!.enName);
        Assert.False(PlayerPrefs.HasKey(SpreadManager.PREF_KEY_SPREAD_CONFIG));
    }

    [Fact]
    public void A_damaged_cached_promotion_falls_back_to_the_built_in_one_with_a_warning()
    {
        using var s = new SpreadSetup().Start(SpreadSetup.Settings(_server.url));
        PlayerPrefs.SetString(SpreadManager.PREF_KEY_SPREAD_CONFIG, "{ broken");
        // Capturing starts before the second launch, because the warning is written while that
        // launch reads the cache.
        using var cap = Log.Capture();
        s.StartAgain(SpreadSetup.Settings(_server.url));
        Assert.Equal("Default", s.spread.spreadConfig!.enName);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Spread: the cached promotion cannot be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.com/app", true)]
    [InlineData("http://example.com/app?id=1&x=2", true)]
    [InlineData("market://details?id=com.makers.hopball", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/app\"; rm -rf ~; \"", true)] // one argument, never a shell line
    [InlineData("calc.exe", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_http_and_https_store_addresses_are_opened(string address, bool opens)
    {
        using var rt = new Runtime();
        var opened = new List<Uri>();
        // Puts a recorder in place of the real opener, so no browser starts and the addresses let
        // through can be counted.
        StoreOpener.Use(opened.Add);
        using var cap = Log.Capture();
        Assert.Equal(opens, StoreOpener.Open(address));
        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (!opens) Assert.Contains(cap.Entries, e => e.Message.Contains("not an http(s) address", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_store_app_installed_its_address_is_used_and_a_non_web_one_is_refused()
    {
        // Step 0 ends the sequence, so a tap opens an address without fetching anything and the
        // result can be checked without settling.
        using var s = new SpreadSetup().Start(SpreadSetup.Settings(_server.url, config: SpreadSetup.Config(0, "", "")));
        // The flag chooses between marketUrl and marketWebUrl. When the chosen market address is
        // refused there is no second try with the web address, so the list stays empty.
        s.spread.isMarketInstalled = true;
        s.spread.DoSpread();
        Assert.Empty(s.opened); // "market://…" is not opened on the desktop
        s.spread.isMarketInstalled = false;
        s.spread.DoSpread();
        Assert.Equal("https://example.com/default", Assert.Single(s.opened).AbsoluteUri);
    }

    /// <summary>
    /// The name is what follows the last slash; when nothing follows it, or there is no slash, the
    /// whole reference is returned, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://x.example/a/b/icon.png", "icon.png")]
    [InlineData("https://x.example/a/", "https://x.example/a/")]
    [InlineData("icon", "icon")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void File_names_of_references(string? url, string name)
    {
        Assert.Equal(name, SpreadManager.GetFileName(url));
    }

    /// <summary>
    /// The limit is inclusive and holds for either side: 1024x1024 is kept, while 1025x10 is
    /// refused for its width alone. The PNG cut to 20 bytes still has its width but not its height,
    /// and the JPEG cut to 10 ends right after the frame marker, before any size.
    /// </summary>
    public static TheoryData<string, byte[], int, string?> Headers => new()
    {
        // what, body, largest side allowed, extension kept
        { "a 64x64 PNG", Png(64, 64), SpreadPictures.MaxSide, ".png" },
        { "a PNG bomb", Png(16384, 16384), SpreadPictures.MaxSide, null },
        { "a PNG of the largest size", Png(1024, 1024), SpreadPictures.MaxSide, ".png" },
        { "a PNG one pixel wider", Png(1025, 10), SpreadPictures.MaxSide, null },
        { "a PNG cut in its header", Png(64, 64)[..20], SpreadPictures.MaxSide, null },
        { "a PNG without IHDR first", Png(64, 64, chunk: "IDAT"), SpreadPictures.MaxSide, null },
        { "a 640x480 JPEG", Jpeg(640, 480), SpreadPictures.MaxSide, ".jpg" },
        { "a JPEG bomb", Jpeg(60000, 60000), SpreadPictures.MaxSide, null },
        { "a JPEG without a frame header", Jpeg(640, 480)[..10], SpreadPictures.MaxSide, null },
    };

    /// <summary>
    /// Writes just enough to be measured: the chunk name at offset 12, then width at 16 and height
    /// at 20, both big-endian. The bytes after them stay zero, so there is no image here to decode,
    /// and an accepted case shows that the header was enough.
    /// </summary>
    private static byte[] Png(int w, int h, string chunk = "IHDR")
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(b, 0);
        System.Text.Encoding.ASCII.GetBytes(chunk).CopyTo(b, 12);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    // Start, an APP0 segment, then a baseline frame header (FFC0: length, precision, height, width).
    private static byte[] Jpeg(int w, int h) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46,
        0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Pictures_are_measured_from_their_header_before_anything_decodes_them(string what, byte[] body, int maxSide, string? kept)
    {
        // Compared inside Assert.True so that a failure prints the case's description.
        Assert.True(kept == SpreadPictures.ExtensionOf(body, maxSide), what);
    }

    [Fact]
    public void A_promotion_name_of_900000_characters_is_cut_to_its_label_and_an_address_that_long_is_dropped()
    {
        var name = new string('W', 900_000);
        // In a raw string with two dollar signs single braces are plain text and double braces
        // insert a value, so the JSON braces need no escaping. The long name goes into the icon
        // address too, which makes both fields too long at once.
        var text = $$"""{ "zhName": "弹跳", "enName": "{{name}}", "appId": "x", "iconUrl": "https://x.example/{{name}}.png", "converZhUrl": "", "converEnUrl": "", "marketUrl": "", "marketWebUrl": "https://example.com/a", "step": 0 }""";
        using var cap = Log.Capture();
        Assert.True(SpreadManager.TryParse(text, out var config, out _));
        // The ellipsis counts towards the limit: the cut name is MaxNameLength characters with the
        // mark included.
        Assert.Equal(SpreadConfig.MaxNameLength, config.enName.Length);
        Assert.EndsWith(Bounce.Engine.UI.Text.Ellipsis, config.enName);
        Assert.Equal("弹跳", config.zhName);
        // A name can be shortened and still be read, but a shortened address would point
        // elsewhere, so it becomes empty while the rest of the promotion is kept.
        Assert.Equal("", config.iconUrl);
        Assert.Equal("https://example.com/a", config.marketWebUrl);
        // The two oversized fields are reported together in one warning, which gives the length
        // and not the text.
        Assert.Single(cap.Warnings, w => w.Contains("enName (900000 characters)") && w.Contains("iconUrl"));
    }

    [Fact]
    public void Two_addresses_with_the_same_file_name_get_different_files()
    {
        // The stem depends on the whole address, so pictures from different hosts cannot overwrite
        // each other just because both are called icon.png.
        var a = SpreadPictures.Stem("https://one.example/icon.png");
        var b = SpreadPictures.Stem("https://two.example/icon.png");
        Assert.NotEqual(a, b);
        Assert.True(SpreadPictures.IsPictureFile(a + ".png"));
        Assert.False(SpreadPictures.IsPictureFile("tarnix.sav"));
    }

    [Fact]
    public void The_viewing_guard_is_not_set_when_there_is_no_screen_to_open()
    {
        var settings = SpreadSetup.Settings(_server.url);
        settings.spreadViewScreenTemplate = "";
        using var s = new SpreadSetup().Start(settings);
        // With no template there is no screen that could ever report its closing, so a guard set
        // here would block later views. The second call checks that the first left nothing behind.
        s.spread.DoView();
        Assert.False(s.spread.isSpreadViewing);
        s.spread.DoView();
        Assert.False(s.spread.isSpreadViewing);
    }

    [Fact]
    public void Opening_the_promotion_twice_shows_one_screen_and_reports_one_view_until_it_closes()
    {
        using var s = new SpreadSetup();
        // Must come before Start, and under the name that SpreadSetup.Settings gives as
        // spreadViewScreenTemplate.
        ScreenTemplates.Register("spread", ManagerFixture.Template<StandInSpreadScreen>("spread")); // kept by the start-up
        s.Start(SpreadSetup.Settings(_server.url));
        s.spread.DoView();
        s.spread.DoView();
        var screens = TarnixManager.instance!.gameObject.GetComponentsInChildren<StandInSpreadScreen>();
        Assert.Single(screens);
        Assert.Single(s.analytics.calls, c => c == "spread type=view,name=Default");
        // Does what a closing screen does: the message travels up the hierarchy and clears the
        // viewing guard, after which a new view opens and is reported, making two in all.
        screens[0].gameObject.SendMessageUpwards("ScreenDismissed", screens[0]);
        Assert.False(s.spread.isSpreadViewing);
        s.spread.DoView();
        Assert.Equal(2, s.analytics.calls.Count(c => c.StartsWith("spread type=view", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Has no picture and no closing of its own, so it stays open until the test sends the
    /// dismissal.
    /// </summary>
    public sealed class StandInSpreadScreen : Component, ISpreadViewScreen
    {
        public void Setup(Bounce.Engine.UI.Sprite? cover) { }
    }
}
