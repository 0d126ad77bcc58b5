using Bounce.App.Demo;
using Bounce.App.FrameworkDemo;
using Bounce.App.Game;

namespace Bounce.App;

/// <summary>
/// The bootstraps the app starts with, in order. The game adds its own here (registering "Init" = 0
/// and "Game" = 2); the renderer's demo stays reachable with --demo, the framework's with
/// --framework-demo (which takes "Init" over from the game).
/// </summary>
public static class Bootstraps
{
    /// <summary>
    /// A fresh set for every start: bootstraps keep the flags they parsed, and a second start in the
    /// same process (the tests) must not inherit the first one's script, report or autopilot.
    /// </summary>
    public static List<IAppBootstrap> All => Create();

    private static List<IAppBootstrap> Create()
    {
        var game = new GameBootstrap();
        return new() { new DemoBootstrap(), game, new FrameworkDemoBootstrap(game.Tarnix) };
    }
}
