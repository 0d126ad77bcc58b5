using Bounce.Engine;

namespace Bounce.App;

/// <summary>
/// What a project on top of the engine plugs into the app: its flags, its scenes and its services.
/// Bootstraps run in the order of <see cref="Bootstraps.Create"/>; a later one may re-register a scene
/// name (the game takes over "Init" from the demo).
/// </summary>
public interface IAppBootstrap
{
    /// <summary>Extra command-line flags, added before the arguments are parsed.</summary>
    void AddFlags(CommandLine commandLine) { }

    /// <summary>Checks between this bootstrap's flags once parsing is done: an error text or null.</summary>
    string? Validate(AppOptions options) => null;

    /// <summary>Services and systems, after the runtime and the backend exist.</summary>
    void Configure(BootContext context) { }

    void RegisterScenes(SceneManager scenes, AppOptions options);

    /// <summary>After shut-down: what this bootstrap failed to write at the end (one line), or null.</summary>
    string? OutputFailure() => null;

    /// <summary>The scene to open first, or null to leave the choice to later bootstraps (default: build index 0).</summary>
    string? StartScene(AppOptions options) => null;
}

/// <summary>What bootstraps see while the app starts.</summary>
public sealed class BootContext
{
    internal BootContext(Runtime runtime, AppOptions options, string assetsDirectory)
    {
        Runtime = runtime; Options = options; AssetsDirectory = assetsDirectory;
    }

    public Runtime Runtime { get; }
    public AppOptions Options { get; }
    public string AssetsDirectory { get; }
    /// <summary>False when running headless: no window, no drawing, no sound.</summary>
    public bool HasWindow => !Options.Headless;
}
