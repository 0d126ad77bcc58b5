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
    /// A fresh set for one run: bootstraps keep the values of their flags, so a second run in the same
    /// process (tests) must not inherit the first one's.
    /// </summary>
    public static List<IAppBootstrap> Create()
    {
        var game = new GameBootstrap();
        return new() { new DemoBootstrap(), game, new FrameworkDemoBootstrap(game.Tarnix) };
    }
}
