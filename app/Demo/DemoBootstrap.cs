using Bounce.Engine;

namespace Bounce.App.Demo;

/// <summary>Registers the demo; it is also "Init" until the game registers its own.</summary>
public sealed class DemoBootstrap : IAppBootstrap
{
    public void RegisterScenes(SceneManager scenes, AppOptions options)
    {
        scenes.Register(DemoScene.Name, DemoScene.BuildIndex, DemoScene.Build);
        if (scenes.NameOf(0) == null) scenes.Register("Init", 0, DemoScene.Build);
    }

    public string? StartScene(AppOptions options) => options.Demo ? DemoScene.Name : null;
}
