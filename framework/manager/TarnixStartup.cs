using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Bridge;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix;

/// <summary>The framework's start-up: the "Init" scene with the persistent manager, then the game scene.</summary>
public static class TarnixStartup
{
    public const string InitSceneName = "Init";
    public const int InitBuildIndex = 0;

    /// <summary>Registers "Init" (build index 0) so that loading it starts the framework.</summary>
    public static void RegisterInitScene(SceneManager scenes, TarnixOptions options) =>
        scenes.Register(InitSceneName, InitBuildIndex, scene => BuildInitScene(scene, options));

    /// <summary>
    /// Composes the start scene: the host chosen by the options, an object "TarnixManager" (with
    /// the screens' canvas) that survives every scene load, and a loader that asks for the game
    /// scene at the end of the first frame. Returns the manager (the existing one if the scene is
    /// built again).
    /// </summary>
    public static TarnixManager? BuildInitScene(Scene scene, TarnixOptions options)
    {
        if (TarnixManager.IsInstanceExists)
        {
            AddLoader(options.firstScene ?? TarnixManager.instance!.gameSettings?.gameSceneName);
            return TarnixManager.instance;
        }

        if (options.deviceId != null && !DeviceIdentity.SetOverride(options.deviceId))
            Log.Error("The device id override is not usable; using the machine's identifier.");

        var settings = options.settings ?? GameSettings.LoadAsset(options.settingsAsset);
        if (settings != null && options.makersServer != null) settings.makersServer = options.makersServer;

        if (settings != null && options.autoCloseAdvertsSeconds is float close)
            (settings.desktopHost ??= new DesktopHostSettings()).autoCloseSeconds = close;
        HostBridge.Install(options.host, settings?.desktopHost);
        if (settings != null) UI.FrameworkScreens.Register(settings);

        var root = new GameObject("TarnixManager");
        root.SetActive(false); // the fields are set before the manager wakes
        var canvasObject = new GameObject("UICanvas");
        canvasObject.transform.SetParent(root.transform, worldPositionStays: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = settings?.uiCanvasSortingOrder ?? 0;
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<UI.FitCanvasScaler>();
        var localization = new GameObject("LocalizationManager");
        localization.transform.SetParent(root.transform, worldPositionStays: false);
        var localizationManager = localization.AddComponent<LocalizationManager>();
        localizationManager.Configure(options.localization ?? LocalizationSettings.LoadAsset(options.localizationAsset));
        if (options.language != Language.NONE) localizationManager.defaultyLanguage = options.language;
        var audio = new GameObject("Audio");
        audio.transform.SetParent(root.transform, worldPositionStays: false);
        var audioSettings = options.audio ?? AudioSettingsAsset.LoadAsset(options.audioAsset);
        audio.AddComponent<AudioManager>().Configure(audioSettings);
        audio.AddComponent<AudioPlayer>().Configure(audioSettings);
        var manager = root.AddComponent<TarnixManager>();
        manager.gameSettings = settings;
        manager.UICanvas = canvas;
        if (settings != null) UI.FrameworkScreens.CreateOverlays(canvas);
        root.SetActive(true);

        AddLoader(options.firstScene ?? settings?.gameSceneName);
        return manager;
    }

    private static void AddLoader(string? sceneName)
    {
        var loader = new GameObject("InitSceneLoader").AddComponent<InitSceneLoader>();
        loader.sceneName = string.IsNullOrEmpty(sceneName) ? "Game" : sceneName;
    }
}
