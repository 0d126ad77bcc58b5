using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Bounce.Game.Tests.Player;
using Tarnix.Localization;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

/// <summary>
/// A game scene with the player (floating: no gravity), the game flow controller and the menus as
/// the game composes them, with fixed menu timings. Services a test needs (achievements, store,
/// adverts) are installed before the scene loads; <see cref="Restart"/> starts a new process on the
/// same data. Input goes in as a person's presses and clicks.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "bounce-menu-tests-" + Guid.NewGuid().ToString("N"));
    public Runtime rt = null!;
    public MenuScreen menus = null!;
    public GameController game = null!;
    public PlayerController player = null!;
    public AchievementsManager? achievements;
    public readonly FakeAds ads = new();
    public readonly MenuSettings settings = new() { reviveWaitTime = 2f, pageTransitionTime = 0.25f, pageOpenFallbackTime = 1f, quitWindow = 2.5f };
    private readonly Action<MenuRig>? _services;
    private readonly bool _privacyAccepted;
    private readonly LogCapture _log;
    private readonly IDisposable _assets;

    private readonly bool _appearance;

    public MenuRig(bool privacyAccepted = true, Action<MenuRig>? services = null, bool appearance = false)
    {
        _appearance = appearance;
        _services = services;
        _privacyAccepted = privacyAccepted;
        Log.ToConsole = false;
        _log = Log.Capture();
        _assets = RepoAssets.Use();
        Directory.CreateDirectory(dataDir);
        Start();
    }

    public LogCapture log => _log;

    private void Start()
    {
        rt = new Runtime { RethrowExceptions = true, DataDirectory = dataDir };
        WordTable.language = Language.ENGLISH;
        WordTable.Load();
        if (_privacyAccepted) PlayerPrefs.SetInt(UIControllerGame.PrivKey, 1);
        rt.SetService<IAdvertisingFacade>(ads);
        _services?.Invoke(this);
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => Build());
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
    }

    private void Build()
    {
        var parts = GameSceneParts.PlayerOnly(PlayerRig.Settings(0f), PlayerRig.ComboSettingsForTests(), new Vector3(0f, 3f, 0f));
        parts.menus = true;
        parts.menuSettings = settings;
        parts.appearance = _appearance;
        var scene = GameSceneComposer.Compose(parts);
        menus = scene.menus!;
        game = scene.game;
        player = scene.player;
    }

    /// <summary>Counted achievements 1 and 2, which a finished run advances.</summary>
    public void InstallAchievements(params Achievement[] extra)
    {
        var all = new List<Achievement> { new AchievementProgress { id = AchievementIds.GamesCompleted10, requiredState = 100 }, new AchievementProgress { id = AchievementIds.GamesCompleted50, requiredState = 100 } };
        all.AddRange(extra);
        achievements = AchievementsManager.Install(rt, new AchievementsManager(all, Path.Combine(dataDir, AchievementsManager.SaveFileName)));
    }

    public StoreController InstallStore(params StoreProduct[] products) =>
        StoreController.Install(rt, new StoreController(products, Path.Combine(dataDir, StoreController.SaveFileName)));

    /// <summary>How often a run was reported finished.</summary>
    public int GamesCompleted => (achievements?.GetAchievement(AchievementIds.GamesCompleted10) as AchievementProgress)?.currentState ?? 0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            rt.Tick(Frame);
            rt.Input.EndFrame();
        }
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame));

    /// <summary>A key pressed for one frame.</summary>
    public void Press(KeyCode key)
    {
        rt.Input.PressKey(key);
        Step();
        rt.Input.ReleaseKey(key);
        Step();
    }

    /// <summary>A gamepad button pressed for a frame and let go, through the keys it stands for.</summary>
    public void Pad(GamepadButtons button)
    {
        GamepadKeys.Feed(rt.Input, button, GamepadButtons.None);
        Step();
        GamepadKeys.Feed(rt.Input, GamepadButtons.None, button);
        Step();
    }

    /// <summary>A click in the middle of <paramref name="button"/>, where it is on screen.</summary>
    public void Click(Component? target)
    {
        Assert.NotNull(target);
        var r = RectTransform.Of(target!.gameObject).GetScreenRect();
        rt.Input.mousePosition = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        rt.Input.PressMouse(0);
        Step();
        rt.Input.ReleaseMouse(0);
        Step();
    }

    /// <summary>Waits for the main page to finish opening.</summary>
    public void OnMainPage()
    {
        Seconds(0.5f);
        Assert.Equal(PageType.Main, menus.pageController!.CurrentPage);
        Assert.False(menus.pageController.IsBusy);
    }

    /// <summary>From the main page into a run, with the play button.</summary>
    public void Play()
    {
        OnMainPage();
        Click(menus.playButton);
        Assert.True(GameController.IsGameActive);
    }

    /// <summary>Ends the run far enough for the revive offer (when a video is ready).</summary>
    public void Die(float atX = 100f)
    {
        player.transform.position = new Vector3(atX, 3f, 0f);
        game.GameOver(DeathReason.Falling);
    }

    /// <summary>Ends this process (its shutdown writes the saves) and starts another on the same data.</summary>
    public void Restart()
    {
        rt.Dispose();
        Start();
    }

    public void Dispose()
    {
        rt.Dispose();
        _assets.Dispose();
        _log.Dispose();
        Log.ToConsole = true;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    public sealed class FakeAds : IAdvertisingFacade
    {
        public bool ready;
        public bool reward = true;
        public int shown, requested;
        public bool IsRewardedVideoReady() => ready;
        public void ShowRewardedVideo(Action<bool> onDone) { shown++; onDone(reward); }
        public void RequestRewardedVideo() => requested++;
    }
}
