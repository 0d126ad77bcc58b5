namespace Bounce.App.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY set: this test opens a window. Run it under a display, e.g. .ci/run (xvfb-run).";
    }
}

/// <summary>A table of window tests: skipped, with the reason, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY set: this test opens a window. Run it under a display, e.g. .ci/run (xvfb-run).";
    }
}
