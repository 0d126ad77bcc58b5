/*
 * Turns the game events for restart and forward into scene loads, and offers simple actions for
 * adverts, win, lose, toast and stage set-up. The two event handlers are subscribed only while the
 * component is enabled. They are static and read the current manager and scenes on each call, so
 * they keep no state of their own. setupStage works separately: it needs levelRoot to be set and a
 * valid category on the manager.
 */
using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix;

/// <summary>
/// Stands in for a game's level logic: restart reloads the level, forward moves to the next level
/// (asking first when it is locked), one-line advert actions, and the level's object from the
/// category's list of level templates.
/// </summary>
public class DummyGame : Component
{
    public const string ToastText = "这是一个TOAST.";

    public Transform? levelRoot;

    private Action? _onRestart, _onForward;

    protected override void OnEnable()
    {
        // The delegates are created once and kept, so OnDisable removes exactly what was added
        // here.
        _onRestart ??= OnRestartLevel;
        _onForward ??= OnForwardLevel;
        GameEvent.RestartLevel += _onRestart;
        GameEvent.ForwardLevel += _onForward;
    }

    protected override void OnDisable()
    {
        GameEvent.RestartLevel -= _onRestart;
        GameEvent.ForwardLevel -= _onForward;
    }

    private static void OnRestartLevel()
    {
        var scenes = Runtime.Current.Scenes;
        scenes.LoadScene(scenes.activeScene.name);
    }

    private static void OnForwardLevel()
    {
        var manager = TarnixManager.instance;
        if (manager == null) return;
        // The lock is tested on the level being entered: at level 4, level 5 is checked. A refused
        // confirmation changes nothing.
        if (!manager.IsLevelLocked(manager.level + 1)) Advance(manager);
        else manager.ConfirmUnlockLevel(yes => { if (yes) Advance(manager); });
    }

    private static void Advance(TarnixManager manager)
    {
        // The manager advances before the scene loads. With no gameScene the level still advances,
        // but nothing is loaded.
        manager.ForwardLevel();
        if (!string.IsNullOrEmpty(manager.gameScene)) Runtime.Current.Scenes.LoadScene(manager.gameScene);
    }

    public void ShowBanner() => TarnixManager.adsManager?.ShowBannerAd(0);
    public void HideBanner() => TarnixManager.adsManager?.HideBannerAd();
    public void ShowInterstitial() => TarnixManager.adsManager?.ShowInterstitialAd(null, 0);
    public void ShowRewardedVideo() => TarnixManager.adsManager?.ShowRewardedVideoAd(null, 0);
    public void ShowNative() => TarnixManager.adsManager?.ShowNativeAd(0);
    public void HideNative() => TarnixManager.adsManager?.HideNativeAd(0);

    /// <summary>A native advert when one is ready, else an interstitial.</summary>
    public void ShowAds()
    {
        var ads = TarnixManager.adsManager;
        if (ads == null) return;
        if (ads.IsNativeAdRrady(0)) ads.ShowNativeAd(0);
        else ads.ShowInterstitialAd(null, 0);
    }

    public void GameWin()
    {
        // Completion is recorded before the event, because GameCanvasController answers the event
        // by paying the awards and saving.
        TarnixManager.instance?.CompleteLevel(1);
        GameEvent.LevelComplete?.Invoke();
    }

    public void GameLose() => GameEvent.LevelFail?.Invoke("");

    public void ShowToast() => GameEvent.ToastPoped?.Invoke(ToastText);

    /// <summary>Places the current level's object: the category's template list, by level modulo its length.</summary>
    public void setupStage()
    {
        var manager = TarnixManager.instance;
        var categories = manager?.gameCategory;
        // A missing manager, root or category list, or a category outside the list, places nothing
        // and logs nothing.
        if (manager == null || levelRoot == null || categories == null || manager.category < 0 || manager.category >= categories.Length) return;
        var objects = categories[manager.category]?.levelObjects;
        if (objects == null || objects.Length == 0) return;
        // Levels beyond the list wrap round: with 3 templates, level 7 uses index 1.
        var name = objects[manager.level % objects.Length];
        var template = ScreenTemplates.Get(name);
        if (template == null)
        {
            Log.Error($"DummyGame: no level template is registered as \"{name}\".");
            return;
        }
        GameObject.Instantiate(template, levelRoot);
    }

    /// <summary>
    /// Cleared so that a copy builds its own delegates when it is enabled.
    /// </summary>
    protected override void OnCloned(Component original) => _onRestart = _onForward = null;
}
