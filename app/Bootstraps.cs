using Bounce.App.Demo;
using Bounce.App.Game;

namespace Bounce.App;

/// <summary>
/// The bootstraps the app starts with, in order. The game adds its own here (registering "Init" = 0
/// and "Game" = 2); the demo stays reachable with --demo.
/// </summary>
public static class Bootstraps
{
    public static readonly List<IAppBootstrap> All = new() { new DemoBootstrap(), new GameBootstrap() };
}
