/*
 * Checks the command line in its two stages: TryParse reads each flag by itself and fills an
 * AppOptions, and Validate then looks for flags that don't fit together. The tables give argument
 * lines with the expected options or the start of the error. Further tests add their own switches
 * and options to a CommandLine, alone or on top of the app's, and check parsing, errors and the
 * usage line.
 */
using Bounce.App;

namespace Bounce.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The expected text is what Describe returns, where an option not given shows as nothing after
    /// its equals sign. The rows cover both ways to give a value, after a space or after an equals
    /// sign, and a repeated flag, where the last value wins: 5 then 9 gives 9.
    /// </summary>
    public static TheoryData<string[], string> Good => new()
    {
        { new string[0], "headless=False frames= seed= dir= fixed=False window=540x960 shot= demo=False" },
        { new[] { "--headless", "--frames", "60", "--fixed-speed" }, "headless=True frames=60 seed= dir= fixed=True window=540x960 shot= demo=False" },
        { new[] { "--seed", "-7", "--data-dir", "/tmp/x y" }, "headless=False frames= seed=-7 dir=/tmp/x y fixed=False window=540x960 shot= demo=False" },
        { new[] { "--window=800x600", "--frames=2", "--screenshot", "a.png", "--demo" }, "headless=False frames=2 seed= dir= fixed=False window=800x600 shot=a.png demo=True" },
        { new[] { "--frames", "5", "--frames", "9" }, "headless=False frames=9 seed= dir= fixed=False window=540x960 shot= demo=False" },
    };

    [Theory, MemberData(nameof(Good))]
    public void Parses_flags_into_options(string[] args, string expected)
    {
        var o = new AppOptions();
        // The command line is tied to this object, so a successful parse leaves its values in o.
        Assert.True(AppOptions.CreateCommandLine(o).TryParse(args, out var error), error);
        Assert.Null(o.Validate());
        Assert.Equal(expected, Describe(o));
    }

    [Theory]
    [InlineData("--bogus", "unknown argument '--bogus'")]
    [InlineData("headless", "unknown argument 'headless'")]
    [InlineData("--frames", "--frames needs a value (N)")]
    [InlineData("--frames 0", "--frames: 0 is outside 1..")]
    [InlineData("--frames ten", "--frames: 'ten' is not a whole number")]
    [InlineData("--seed 99999999999", "--seed: '99999999999' is not a whole number")]
    [InlineData("--window 540", "--window: '540' is not WIDTHxHEIGHT")]
    [InlineData("--window 0x960", "--window: 0x960 is outside 1..16384")]
    [InlineData("--window -5x9", "--window: '-5x9' is not WIDTHxHEIGHT")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir=", "--data-dir: the value is empty")]
    public void Rejects_bad_arguments(string line, string expectedStart)
    {
        var o = new AppOptions();
        // The line is split at single spaces, so no value in these rows can contain one.
        Assert.False(AppOptions.CreateCommandLine(o).TryParse(line.Split(' '), out var error));
        // Just the start is compared, so a row can leave out the tail of a message, such as the
        // upper limit after "1..".
        Assert.StartsWith(expectedStart, error);
    }

    [Theory]
    [InlineData("--headless --frames 3 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frames 3 --screenshot a.bmp", "--screenshot: the file name must end in .png")]
    public void Rejects_flags_that_do_not_go_together(string line, string expectedStart)
    {
        var o = new AppOptions();
        // Each flag is valid by itself, so parsing must succeed. The conflict is found only by
        // Validate.
        Assert.True(AppOptions.CreateCommandLine(o).TryParse(line.Split(' '), out _));
        Assert.StartsWith(expectedStart, o.Validate());
    }

    [Theory]
    [InlineData("--bot", "set:")]
    [InlineData("--bot human", "set:human")]
    [InlineData("--bot=human", "set:human")]
    [InlineData("--bot --frames 3", "set:")]
    public void A_switch_takes_one_of_its_values_when_one_follows(string line, string expected)
    {
        // A switch without a value calls back with null, so the start value must be something else
        // to show that the callback ran at all.
        string? seen = "unset";
        // The value is optional, and the next argument is taken only if it is in the list. In
        // "--bot --frames 3" the switch gets null and --frames is read as an option of its own.
        var cl = new CommandLine().AddSwitch("--bot", new[] { "human" }, v => seen = v).AddOption("--frames", "N", CommandLine.Int(1, 9, _ => { }));
        Assert.True(cl.TryParse(line.Split(' '), out var error), error);
        Assert.Equal(expected, "set:" + seen);
        // After an equals sign the value clearly belongs to the switch, so one that isn't in the
        // list is an error.
        Assert.False(cl.TryParse(new[] { "--bot=robot" }, out error));
        Assert.StartsWith("--bot: 'robot' is not one of human", error);
    }

    [Fact]
    public void Later_projects_add_flags_and_they_appear_in_the_usage_line()
    {
        var o = new AppOptions();
        string? report = null, host = null;
        bool bot = false;
        var cl = AppOptions.CreateCommandLine(o)
            .AddSwitch("--bot", () => bot = true)
            .AddOption("--report", "FILE", CommandLine.Text(v => report = v))
            .AddOption("--host", "none|desktop", CommandLine.Choice(new[] { "none", "desktop" }, v => host = v));

        // Added flags and the app's own --headless are parsed in one pass, each reaching its own
        // target.
        Assert.True(cl.TryParse(new[] { "--bot", "--report", "r.json", "--host", "none", "--headless" }, out _));
        Assert.True(bot && o.Headless);
        Assert.Equal(("r.json", "none"), (report, host));
        Assert.False(cl.TryParse(new[] { "--host", "phone" }, out var error));
        Assert.Equal("--host: 'phone' is not one of none, desktop", error);
        // Usage lists flags in the order they were added, so the new ones follow the app's last
        // flag, and a choice shows its values as the placeholder.
        Assert.EndsWith("[--demo] [--bot] [--report FILE] [--host none|desktop]", cl.Usage);
        Assert.DoesNotContain('\n', cl.Usage);
        // A name can be registered only once: adding --bot again throws instead of replacing the
        // first.
        Assert.Throws<ArgumentException>(() => cl.AddSwitch("--bot", () => { }));
    }

    /// <summary>
    /// Turns the options into one string, so that a row can check them all at once and a failure
    /// shows the full set.
    /// </summary>
    private static string Describe(AppOptions o) =>
        $"headless={o.Headless} frames={o.Frames} seed={o.Seed} dir={o.DataDirectory} fixed={o.FixedSpeed} window={o.WindowWidth}x{o.WindowHeight} shot={o.Screenshot} demo={o.Demo}";
}
