namespace Bounce.App.Tests;

/// <summary>
/// Tests that hold what the process has only one of: a real window (the window library keeps one
/// window and one audio device per process) or the crash handlers. They run alone, after the tests
/// that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
