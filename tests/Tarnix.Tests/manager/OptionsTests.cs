/*
 * Tests how command line arguments become TarnixOptions and how the server option reaches the
 * settings. Parsing never throws for a bad value: it logs an error and leaves that option at its
 * default. The second test carries the parsed options on through the Init scene, where the
 * addresses in the settings object are replaced.
 */
using Bounce.Engine;
using Tarnix.Bridge;

namespace Tarnix.Tests.Manager;

public class OptionsTests
{
    /// <summary>
    /// Both "--host none" and "--host=desktop" forms are read, and an unknown option such as
    /// --other is ignored without an error. A server address must be http or https with no path or
    /// query, and its trailing slash is dropped. A device id may not contain a space, and an option
    /// without its value counts as one error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--host", "none" }, HostKind.None, null, null, 0)]
    [InlineData(new[] { "--host=desktop", "--other", "x" }, HostKind.Desktop, null, null, 0)]
    [InlineData(new[] { "--host", "android" }, HostKind.Desktop, null, null, 1)]
    [InlineData(new[] { "--makers-server", "https://makers.example:8443/" }, HostKind.Desktop, "https://makers.example:8443", null, 0)]
    [InlineData(new[] { "--makers-server", "ftp://makers.example" }, HostKind.Desktop, null, null, 1)]
    [InlineData(new[] { "--makers-server", "http://makers.example/ads?x=1" }, HostKind.Desktop, null, null, 1)]
    [InlineData(new[] { "--device-id", "tool-device" }, HostKind.Desktop, null, "tool-device", 0)]
    [InlineData(new[] { "--device-id", "two words" }, HostKind.Desktop, null, null, 1)]
    [InlineData(new[] { "--device-id" }, HostKind.Desktop, null, null, 1)]
    public void The_command_line_is_read_and_bad_values_are_reported(string[] args, HostKind host, string? server, string? device, int errors)
    {
        using var cap = Log.Capture();
        var o = TarnixOptions.FromCommandLine(args);
        Assert.Equal(host, o.host);
        Assert.Equal(server, o.makersServer);
        Assert.Equal(device, o.deviceId);
        Assert.Equal(errors, cap.Errors.Count());
    }

    [Fact]
    public void The_makers_server_option_moves_all_four_addresses()
    {
        using var m = new ManagerFixture();
        var settings = ManagerFixture.Settings();
        var options = TarnixOptions.FromCommandLine(new[] { "--makers-server", "http://10.0.0.5:9000" });
        // The test keeps its own reference to the settings because the new addresses are written
        // into this same object.
        options.settings = settings;
        options.host = HostKind.None;
        TarnixStartup.RegisterInitScene(m.rt.Scenes, options);
        m.rt.Scenes.Register("Game", 1, static _ => { });
        m.rt.Scenes.LoadSceneImmediate("Init");
        // Loading Init is enough to move the addresses; no frame is ticked. One address of each
        // service is sampled, with different languages, and each keeps its own path behind the new
        // server.
        Assert.Equal("http://10.0.0.5:9000/ads/update.php", settings.adsHostZhUrl);
        Assert.Equal("http://10.0.0.5:9000/spread/update.php", settings.spreadHostEnUrl);
    }
}
