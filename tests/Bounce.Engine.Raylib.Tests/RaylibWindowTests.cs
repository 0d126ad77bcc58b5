/*
 * Checks that on Linux, with both display variables cleared, opening a window returns false and
 * logs a warning while the process goes on. The variables belong to the whole process, so the
 * finally block puts them back.
 */
namespace Bounce.Engine.Raylib.Tests;

public class RaylibWindowTests
{
    [Fact]
    public void Without_a_display_the_window_does_not_open_and_the_process_carries_on()
    {
        // Other systems don't pick a display through these variables, so there the test returns
        // early and passes.
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var log = Log.Capture();
            using var window = new RaylibWindow();
            Assert.False(window.Open(320, 240, "no display"));
            Assert.False(window.IsOpen);
            Assert.Contains(log.Warnings, w => w.StartsWith("No display", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
