/*
 * Checks how settings, the remembered window and the screenshot folder are read from files a
 * person may have edited or a desktop may have changed. Settings and window files are written into
 * a temp folder and loaded, with warnings caught by Log.Capture. The sizing rules are tested as
 * plain calculations on made-up monitors, and the pictures folder is resolved through a fake
 * environment lookup.
 */
using System.Text;
using Bounce.App;
using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>settings.json, window.json and the pictures folder: what a person or a changed desktop hands the game.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bounce-settings-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_missing_settings_file_is_written_with_the_defaults_and_read_back_the_same()
    {
        // The first Load has no file and must write one; the second reads that file back.
        var first = DesktopSettings.Load(_dir);
        Assert.True(File.Exists(Path.Combine(_dir, DesktopSettings.FileName)));
        var again = DesktopSettings.Load(_dir);
        Assert.Equal((true, true, 0, true), (first.vsync, first.antialiasing, first.frameCap, first.highDpi));
        Assert.Equal((first.vsync, first.antialiasing, first.frameCap, first.highDpi), (again.vsync, again.antialiasing, again.frameCap, again.highDpi));
        Assert.Equal(first.ToJson(), File.ReadAllBytes(Path.Combine(_dir, DesktopSettings.FileName)));
    }

    /// <summary>
    /// A bad value costs only its own key: in the third row vsync falls back to true while
    /// antialiasing is still taken as false. Comments and trailing commas are accepted, as the
    /// second row shows. A frameCap of 5 lies below 15, so it becomes the default 0.
    /// </summary>
    public static TheoryData<string, string, string?> Files => new()
    {
        // file, the settings taken (vsync aa cap dpi), the warning (null: none)
        { "{\"vsync\": false, \"frameCap\": 144}", "False True 144 True", null },
        { "{ // mine\n\"antialiasing\": false, }", "True False 0 True", null },
        { "{\"vsync\": \"no\", \"antialiasing\": false}", "True False 0 True", "\"vsync\" must be true or false, not \"no\"; using true" },
        { "{\"frameCap\": 5}", "True True 0 True", "\"frameCap\" must be 0 or a whole number from 15 to 1000, not 5" },
        { "{\"frameCap\": 60.5}", "True True 0 True", "not 60.5" },
        { "{\"vsinc\": false}", "True True 0 True", "the key \"vsinc\" is not known" },
        { "[true]", "True True 0 True", "must hold one JSON object" },
        { "{\"vsync\": tru", "True True 0 True", "is not valid JSON" },
    };

    [Theory, MemberData(nameof(Files))]
    public void Each_good_value_is_taken_and_each_bad_one_warns_and_keeps_its_default(string json, string taken, string? warning)
    {
        var path = Path.Combine(_dir, DesktopSettings.FileName);
        File.WriteAllText(path, json);
        using var log = Log.Capture();
        var s = DesktopSettings.Load(_dir);
        Assert.Equal(taken, $"{s.vsync} {s.antialiasing} {s.frameCap} {s.highDpi}");
        // The warning must also name the file's full path, so that a person can find what to
        // correct.
        if (warning == null) Assert.Empty(log.Warnings);
        else Assert.Contains(log.Warnings, w => w.Contains(warning, StringComparison.Ordinal) && w.Contains(path, StringComparison.Ordinal));
        // A person's file is never replaced, however bad.
        Assert.Equal(json, File.ReadAllText(path));
    }

    /// <summary>
    /// A 0 falls through to the next source: no cap and a 144 monitor give 144, no cap and a
    /// monitor rate of 0 give 60, and a cap of 30 wins over the monitor.
    /// </summary>
    [Theory]
    [InlineData(0, 144, 144)]
    [InlineData(0, 0, 60)]
    [InlineData(30, 144, 30)]
    public void The_frame_cap_is_the_setting_else_the_monitor_rate_else_60(int cap, int monitor, int expected) =>
        Assert.Equal(expected, new DesktopSettings { frameCap = cap }.FramesPerSecond(monitor));

    /// <summary>
    /// Each is x, y, width, height. They stand side by side: the second begins at x 1920, where the
    /// first ends, and reaches to 4480.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };

    /// <summary>
    /// The size is cut only where it exceeds the monitor, then the position is clamped: a window
    /// 540 wide on the first monitor can start at 1920 - 540 = 1380 at most. The fullscreen flag
    /// passes through unchanged.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // On the second monitor and inside it: kept.
        { new(2000, 100, 540, 960, false), new(2000, 100, 540, 960, false) },
        // Its monitor is gone (far right): moved onto the first, inside it.
        { new(5000, 100, 540, 960, true), new(1380, 100, 540, 960, true) },
        // Taller than the first monitor: shrunk to it and moved to its top.
        { new(100, 200, 540, 1400, false), new(100, 0, 540, 1080, false) },
        // Half off the top left of the first: pulled in.
        { new(-200, -50, 540, 960, false), new(0, 0, 540, 960, false) },
    };

    [Theory, MemberData(nameof(Fits))]
    public void A_remembered_window_is_fitted_to_a_monitor_there_is_now(WindowPlacement saved, WindowPlacement expected) =>
        Assert.Equal(expected, saved.FitTo(TwoMonitors));

    /// <summary>
    /// The expected heights are 85% of the monitor's and the widths 9/16 of that, rounded to
    /// nearest: 2160 gives 1836, and 1836 * 9 / 16 = 1032.75 gives 1033. The position is halved in
    /// whole numbers, so (3840 - 1033) / 2 is 1403.
    /// </summary>
    [Theory]
    [InlineData(1080, 516, 918)]
    [InlineData(2160, 1033, 1836)]
    public void A_first_start_is_a_portrait_window_most_of_the_monitor_high_and_centred(int monitorHeight, int w, int h)
    {
        var p = WindowPlacement.FirstStart((0, 0, 3840, monitorHeight));
        Assert.Equal((w, h, false), (p.Width, p.Height, p.Fullscreen));
        Assert.Equal(((3840 - w) / 2, (monitorHeight - h) / 2), (p.X, p.Y));
    }

    [Fact]
    public void The_window_file_round_trips_and_a_damaged_one_is_kept_aside_with_a_warning()
    {
        var p = new WindowPlacement(10, 20, 600, 800, true);
        p.Save(_dir);
        Assert.Equal(p, WindowPlacement.Load(_dir));

        var path = Path.Combine(_dir, WindowPlacement.FileName);
        // One file lacks fields, one is complete but has a width of 5, and one is not JSON. Each
        // must load as null.
        foreach (var bad in new[] { "{\"x\": 1}", "{\"x\":0,\"y\":0,\"width\":5,\"height\":800,\"fullscreen\":false}", "not json" })
        {
            File.WriteAllText(path, bad);
            // A new capture each round, so that Single counts the warnings of this file alone.
            using var log = Log.Capture();
            Assert.Null(WindowPlacement.Load(_dir));
            Assert.Single(log.Warnings);
            Assert.False(File.Exists(path));
        }
        // Three bad files leave three copies, so a later one does not overwrite an earlier one.
        Assert.Equal(3, Bounce.Engine.Storage.KeptCopies.Of(path).Count);
    }

    [Fact]
    public void Screenshots_go_to_the_named_pictures_folder_else_the_data_folder()
    {
        var home = Path.Combine(_dir, "home");
        var pictures = Path.Combine(home, "Bilder");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        // Names other than HOME come back as null, so the machine's real variables cannot affect
        // the result.
        string? Env(string name) => env.GetValueOrDefault(name);
        var data = Path.Combine(_dir, "data");

        Assert.Equal(data, PicturesFolder.Resolve(data, Env)); // nothing named
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(data, PicturesFolder.Resolve(data, Env)); // named but missing
        Directory.CreateDirectory(pictures);
        Assert.Equal(pictures, PicturesFolder.Resolve(data, Env));
        // With the trailing slash the path still means the home folder, and must be recognised as
        // such.
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        Assert.Equal(data, PicturesFolder.Resolve(data, Env)); // the home folder itself is no pictures folder

        // An empty file is enough to take the name: the same second then gets "-2", while the next
        // second is free and gets no suffix.
        File.WriteAllBytes(Path.Combine(pictures, "Bounce-20270104-171500.png"), Array.Empty<byte>());
        Assert.Equal(Path.Combine(pictures, "Bounce-20270104-171500-2.png"), PicturesFolder.NewShotPath(pictures, new DateTime(2027, 1, 4, 17, 15, 0)));
        Assert.Equal(Path.Combine(pictures, "Bounce-20270104-171501.png"), PicturesFolder.NewShotPath(pictures, new DateTime(2027, 1, 4, 17, 15, 1)));
    }
}
