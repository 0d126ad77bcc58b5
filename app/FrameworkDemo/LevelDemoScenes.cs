using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Tarnix;
using Tarnix.Manager;

namespace Bounce.App.FrameworkDemo;

/// <summary>
/// The framework's level-based demo game (<c>--framework-demo --levels</c>): the start scene hands
/// over to its loading screen, which leads to its main scene (categories, level list, shop), whose
/// levels load the level scene (a field of coins or keys and a bomb, with pause, win and lose).
/// </summary>
public static class LevelDemoScenes
{
    public const string LoadingScene = "Loading", MainScene = "Main", LevelScene = "Level";
    public const int LoadingIndex = 4, MainIndex = 5, LevelIndex = 6;

    /// <summary>Points the settings and options at the demo's scenes and registers them with every level template the categories name.</summary>
    public static void Register(SceneManager scenes, GameSettings settings, TarnixOptions options, string asset, string? tour = null)
    {
        settings.mainSceneName = MainScene;
        settings.gameSceneName = LevelScene;
        options.firstScene = LoadingScene;
        foreach (var category in settings.gameCategory ?? Array.Empty<CategoryInfo>())
        {
            if (category?.levelObjects is not { Length: > 0 } names)
                throw new AssetException(asset, $"Asset {asset}: the category \"{category?.categoryName}\" lists no levels.");
            foreach (var name in names)
            {
                if (ScreenTemplates.Get(name) != null) continue;
                var template = DemoLevel.CreateTemplate(name)
                    ?? throw new AssetException(asset, $"Asset {asset}: the level \"{name}\" is not \"coins-N\" or \"keys-N\" with N from 1 to 12.");
                ScreenTemplates.Register(name, template);
            }
        }
        scenes.Register(LoadingScene, LoadingIndex, _ =>
        {
            Build(DemoCanvases.Loading(MainScene), new Color(0.07f, 0.08f, 0.16f));
            if (tour != null) new GameObject("LevelTour").AddComponent<LevelTour>().stop = tour;
        });
        scenes.Register(MainScene, MainIndex, _ =>
        {
            Build(DemoCanvases.MainCanvas(), new Color(0.07f, 0.08f, 0.16f));
            new GameObject("DummyMain").AddComponent<DummyMain>();
        });
        scenes.Register(LevelScene, LevelIndex, _ => Build(DemoCanvases.Game(), new Color(0.05f, 0.12f, 0.1f)));
    }

    private static void Build(GameObject canvasTemplate, Color background)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        GameObject.Instantiate(canvasTemplate);
    }
}
