/*
 * Checks how MenuScript.Load judges a script's text, and how a real start through AppMain reacts
 * when the script file does not exist. The load tests write a temporary file and expect either a
 * script with no error, or no script and an error quoting the bad line.
 */
using Bounce.App.Bot;

namespace Bounce.App.Tests.Bot;

public sealed class MenuScriptTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing a file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "bounce-script-" + Guid.NewGuid().ToString("N") + ".txt");

    /// <summary>
    /// File.Delete accepts a file that is not there, which matters because the missing-script test
    /// never writes one.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("wait 10\nuntil main 300\nclick play\nclick tile4\nkey Escape\nfocus lost\nshot a.png\nquit", null)]
    [InlineData("# a comment\n\nwait 5", null)]
    [InlineData("wait soon", "wait soon")]
    [InlineData("until nowhere", "until nowhere")]
    [InlineData("click teapot", "click teapot")]
    [InlineData("click tile0", "click tile0")]
    [InlineData("key Banana", "key Banana")]
    [InlineData("focus away", "focus away")]
    [InlineData("jump", "jump")]
    public void A_script_line_that_is_not_a_command_is_named_in_the_error(string text, string? badLine)
    {
        File.WriteAllText(_file, text);
        var script = MenuScript.Load(_file, out var error);
        // A null bad line marks text that must load whole, comments and blank lines included.
        if (badLine == null)
        {
            Assert.Null(error);
            Assert.NotNull(script);
            return;
        }
        Assert.Null(script);
        Assert.Equal($"the script line \"{badLine}\" is not a command", error);
    }

    [Fact]
    public void A_missing_script_stops_the_start_with_a_usage_line()
    {
        var err = new StringWriter();
        int status = AppMain.Run(new[] { "--headless", "--frames", "1", "--script", _file + ".missing" },
            new IAppBootstrap[] { new Bounce.App.Game.GameBootstrap() }, err);
        Assert.Equal(2, status);
        Assert.Contains("cannot be read", err.ToString());
    }
}
