namespace Bounce.App.Demo;

/// <summary>The demo's screen-space panel: a caption mixing Chinese and Latin, and a button.</summary>
internal static class DemoUi
{
    public static void Build()
    {
    }
}
