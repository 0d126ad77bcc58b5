/*
 * Drives the level demo to the screen named in stop, working as a small state machine in Update.
 * The object survives scene loads, since the route starts in the loading scene and may end in the
 * level scene. Each step waits for the active scene to have been up for a moment, finds the
 * controller it needs under that scene's roots and calls it. _step moves only forward, so no
 * action is repeated.
 */
using Bounce.Engine;
using Tarnix;
using Tarnix.Spread;
using Tarnix.UI;

namespace Bounce.App.FrameworkDemo;

/// <summary>
/// <c>--levels-tour STOP</c>: walks the level demo to one of its screens once the main scene is up
/// (for screenshots and quick looks), as a player's taps would.
/// </summary>
public sealed class LevelTour : Component
{
    /// <summary>
    /// These are also the values the command line accepts, so a new stop needs its handling in
    /// Update too.
    /// </summary>
    public static readonly string[] Stops = { "main", "category", "list", "shop", "settings", "spread", "spread-next", "level", "pause", "win", "lose" };

    /// <summary>
    /// Assigned after AddComponent returns, so read it from Update rather than Awake.
    /// </summary>
    public string stop = "main";
    private string _scene = "";
    private float _since;
    /// <summary>
    /// 0 waits for the main scene, 1 means the first action is done, 2 means the follow-up is done.
    /// </summary>
    private int _step;

    protected override void Awake() => gameObject.DontDestroyOnLoad();

    protected override void Update()
    {
        var scene = Runtime.Current.Scenes.activeScene.name;
        if (scene != _scene) (_scene, _since) = (scene, 0f);
        // Unscaled, so a changed time scale does not alter the waits.
        _since += Time.unscaledDeltaTime;
        if (_since < 0.6f) return; // let the scene's panels settle first
        if (scene == LevelDemoScenes.MainScene && _step == 0)
        {
            var main = FindMain();
            // _step is still 0, so the search runs again next frame.
            if (main == null) return;
            _step = 1;
            // Restarts the wait, so the follow-ups below count from this action: 0.8 seconds for
            // "list", 1.5 for "spread-next".
            _since = 0f;
            switch (stop)
            {
                case "category": main.OpenCategory(); break;
                // Opens the categories first; the follow-up step then selects category 0.
                case "list": main.OpenCategory(); break;
                case "shop": main.OpenShop(); break;
                case "settings": main.OpenSetting(); break;
                case "spread": SpreadManager.current?.DoView(); break;
                case "spread-next": SpreadManager.current?.DoSpread(); break;
                case "level" or "pause" or "win" or "lose": main.StartGame(); break;
            }
        }
        else if (scene == LevelDemoScenes.MainScene && _step == 1 && stop == "spread-next" && _since > 1.5f)
        {
            _step = 2;
            SpreadManager.current?.DoView(); // the app the server named after the tap
        }
        else if (scene == LevelDemoScenes.MainScene && _step == 1 && stop == "list" && _since > 0.8f)
        {
            _step = 2;
            FindMain()?.SelectCategory(0);
        }
        else if (scene == LevelDemoScenes.LevelScene && _step == 1)
        {
            // Set before the lookups, so a controller that is not found is not searched for again.
            _step = 2;
            var game = FindIn<GameCanvasController>();
            var dummy = FindIn<DummyGame>();
            switch (stop)
            {
                case "pause": game?.PauseLevel(); break;
                case "win":
                    // Taps every piece, as a player would; the last one wins the level.
                    if (FindIn<DemoLevel>() is { } level)
                        foreach (var piece in level.pieces) piece.OnPointerClick(new Bounce.Engine.UI.PointerEventData());
                    else dummy?.GameWin();
                    break;
                case "lose": dummy?.GameLose(); break;
            }
        }
    }

    private static MainCanvasController? FindMain() => FindIn<MainCanvasController>();

    private static T? FindIn<T>() where T : class
    {
        // Returns the first match in root order, or null when no root holds one.
        foreach (var root in Runtime.Current.Scenes.activeScene.rootObjects)
            if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }
}
