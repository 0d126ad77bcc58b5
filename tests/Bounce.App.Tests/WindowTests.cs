namespace Bounce.App.Tests;

/// <summary>
/// Tests that open a real window: the window library keeps one window and one audio device per
/// process, so these run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Window";
}
