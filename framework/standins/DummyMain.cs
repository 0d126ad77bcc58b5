using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix;

/// <summary>Stands in for a game's menu logic: a started game loads the level scene, asking first when the level is locked.</summary>
public class DummyMain : Component
{
    private Action? _onStarted;

    protected override void OnEnable()
    {
        _onStarted ??= OnGameStarted;
        GameEvent.GameStarted += _onStarted;
    }

    protected override void OnDisable() => GameEvent.GameStarted -= _onStarted;

    private static void OnGameStarted()
    {
        var manager = TarnixManager.instance;
        if (manager == null) return;
        if (!manager.IsLevelLocked(manager.level)) LoadGame(manager);
        else manager.ConfirmUnlockLevel(yes => { if (yes) LoadGame(manager); });
    }

    private static void LoadGame(TarnixManager manager)
    {
        if (!string.IsNullOrEmpty(manager.gameScene)) Runtime.Current.Scenes.LoadScene(manager.gameScene);
    }

    protected override void OnCloned(Component original) => _onStarted = null;
}
