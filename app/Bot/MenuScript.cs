using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Raylib;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.Ui;

namespace Bounce.App.Bot;

/// <summary>
/// Plays a written sequence of a person's actions against the real game, one command a line:
/// <c>wait N</c> (frames), <c>until SCREEN [N]</c> (main, store, run, revive, results, pause,
/// privacy, settings; at most N frames, default 1800), <c>click BUTTON</c> (a button of the menus
/// by name, or tileN for the store's N-th tile, clicked where it is on screen), <c>key NAME</c>, <c>focus lost|back</c>,
/// <c>shot FILE</c> (a screenshot, with a window), <c>audit NAME</c> (the layout audit of the screen as it stands, logged) and <c>quit</c>. Blank lines and lines starting
/// with # are skipped. A screen that never comes is logged as an error and the script ends.
/// </summary>
public sealed class MenuScript
{
    private readonly List<string[]> _lines = new();
    private int _at, _waitUntilFrame = -1, _untilStarted = -1;
    private int _frame;
    private KeyCode _heldKey = KeyCode.None;
    private bool _mouseHeld;
    private Vector2 _clickAt;

    public bool Finished => _at >= _lines.Count;

    private MenuScript(IEnumerable<string> lines)
    {
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            _lines.Add(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    /// <summary>The script in <paramref name="path"/>; null and <paramref name="error"/> when a line is not a command.</summary>
    public static MenuScript? Load(string path, out string? error)
    {
        string[] text;
        try { text = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the script {path} cannot be read: {e.Message}";
            return null;
        }
        var script = new MenuScript(text);
        error = script.Check();
        return error == null ? script : null;
    }

    private string? Check()
    {
        foreach (var words in _lines)
        {
            bool ok = words[0] switch
            {
                "wait" => words.Length == 2 && int.TryParse(words[1], CultureInfo.InvariantCulture, out _),
                "until" => words.Length is 2 or 3 && Screens.Contains(words[1]),
                "click" => words.Length == 2 && (Buttons.Contains(words[1]) || IsTile(words[1])),
                "key" => words.Length == 2 && Enum.TryParse<KeyCode>(words[1], out _),
                "focus" => words.Length == 2 && words[1] is "lost" or "back",
                "shot" => words.Length == 2,
                "audit" => words.Length == 2,
                "quit" => words.Length == 1,
                _ => false,
            };
            if (!ok) return $"the script line \"{string.Join(' ', words)}\" is not a command";
        }
        return null;
    }

    private static readonly string[] Screens = { "main", "store", "run", "revive", "results", "pause", "privacy", "settings" };
    private static readonly string[] Buttons =
    {
        "play", "daily", "watchreplay", "store", "back", "settings", "music", "sound", "privacy", "revive", "skip", "replay", "home", "share",
        "resume", "pausehome", "pause", "agree", "refuse", "watch", "sharetile",
    };

    /// <summary>"tileN": the store's N-th tile in display order, from 1.</summary>
    private static bool IsTile(string name) =>
        name.StartsWith("tile", StringComparison.Ordinal) && int.TryParse(name.AsSpan(4), CultureInfo.InvariantCulture, out var n) && n >= 1;

    /// <summary>Runs before every frame: lets go of last frame's press, then carries out commands until one waits.</summary>
    public void BeforeFrame(Runtime rt)
    {
        _frame++;
        var input = rt.Input;
        // The window feeds the real pointer first: the release must land where the press did.
        if (_mouseHeld) { input.mousePosition = _clickAt; input.ReleaseMouse(0); _mouseHeld = false; }
        if (_heldKey != KeyCode.None) { input.ReleaseKey(_heldKey); _heldKey = KeyCode.None; }
        while (!Finished)
        {
            var words = _lines[_at];
            switch (words[0])
            {
                case "wait":
                    if (_waitUntilFrame < 0) _waitUntilFrame = _frame + int.Parse(words[1], CultureInfo.InvariantCulture);
                    if (_frame < _waitUntilFrame) return;
                    _waitUntilFrame = -1;
                    break;
                case "until":
                    if (_untilStarted < 0) _untilStarted = _frame;
                    int limit = words.Length == 3 ? int.Parse(words[2], CultureInfo.InvariantCulture) : 1800;
                    if (!IsShown(words[1]))
                    {
                        if (_frame - _untilStarted < limit) return;
                        Log.Error($"Script: the screen \"{words[1]}\" did not show within {limit} frames.");
                        _at = _lines.Count;
                        rt.RequestQuit();
                        return;
                    }
                    _untilStarted = -1;
                    break;
                case "click":
                    var target = Find(words[1]);
                    if (target == null) { Log.Error($"Script: the button \"{words[1]}\" is not on screen."); break; }
                    var r = target.GetScreenRect();
                    _clickAt = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
                    input.mousePosition = _clickAt;
                    input.PressMouse(0);
                    _mouseHeld = true;
                    _at++;
                    return; // one press a frame
                case "key":
                    _heldKey = Enum.Parse<KeyCode>(words[1]);
                    input.PressKey(_heldKey);
                    _at++;
                    return;
                case "focus":
                    rt.SetPaused(words[1] == "lost");
                    break;
                case "shot":
                    var renderer = rt.GetService<RaylibRenderer>();
                    if (renderer != null) renderer.RequestScreenshot(words[1]);
                    else Log.Info($"Script: no window, no screenshot {words[1]}.");
                    break;
                case "audit":
                    Audit(words[1]);
                    break;
                case "quit":
                    rt.RequestQuit();
                    break;
            }
            _at++;
        }
    }

    /// <summary>Checks the screen as it stands and logs each fault as a warning naming the screen and the view.</summary>
    private static void Audit(string screen)
    {
        var overlay = GameObject.FindObjectOfType<Tarnix.Bridge.DesktopAdOverlay>();
        Rect? band = overlay?.bannerStrip is { activeInHierarchy: true } strip ? RectTransform.Of(strip).GetScreenRect() : null;
        var rules = new LayoutRules
        {
            reserved = band,
            ownsReserved = c => overlay != null && c.gameObject == overlay.gameObject,
            // The smallest window is where text is smallest: nothing under 14 px there.
            minTextPixels = Math.Min(Screen.width, Screen.height) <= 360 ? 14f : 0f,
            isRawKey = LooksLikeKey,
        };
        var found = LayoutAudit.Check(rules);
        string where = $"{screen} {Screen.width}x{Screen.height}";
        foreach (var b in found) Log.Warning($"Layout audit {where}: {b}");
        Log.Info($"Layout audit {where}: {found.Count} breaches.");
    }

    // The word tables' keys: "menu.play", "ACH_BOUNCES_200".
    private static bool LooksLikeKey(string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(text, @"^([a-z]+(\.[A-Za-z0-9_]+)+|[A-Z][A-Z0-9]*(_[A-Z0-9]+)+)$");

    private static bool IsShown(string screen)
    {
        var m = MenuScreen.instance;
        if (m == null || m.IsDestroyed) return false;
        var pc = m.pageController;
        return screen switch
        {
            "main" => pc != null && pc.IsOpen(PageType.Main) && m.privacyRoot is { activeSelf: false },
            "store" => pc != null && pc.IsOpen(PageType.Store),
            "run" => GameController.IsGameActive && !PauseManager.PauseState,
            "revive" => m.ui is { IsReviveOfferOpen: true },
            "results" => m.resultsGroup is { activeInHierarchy: true } && m.gameOverRoot is { activeInHierarchy: true },
            "pause" => m.pauseRoot is { activeInHierarchy: true },
            "privacy" => m.privacyRoot is { activeInHierarchy: true },
            "settings" => m.settingsButton is { isOpened: true },
            _ => false,
        };
    }

    private static RectTransform? Find(string name)
    {
        var m = MenuScreen.instance;
        if (m == null) return null;
        var b = name switch
        {
            "play" => m.playButton, "daily" => m.dailyButton, "watchreplay" => m.watchReplayButton, "store" => m.storeButton, "back" => m.backButton, "settings" => m.settingsButton,
            "music" => m.musicButton, "sound" => m.soundButton, "privacy" => m.privacyButton,
            "revive" => m.reviveButton, "skip" => m.skipReviveButton, "replay" => m.replayButton, "home" => m.homeButton,
            "share" => m.shareButton, "resume" => m.resumeButton, "pausehome" => m.pauseHomeButton, "pause" => m.pauseButton,
            "agree" => m.agreeButton, "refuse" => m.refuseButton,
            "watch" => m.storePage?.skinAdsButton, "sharetile" => m.storePage?.skinShareButton,
            _ => null,
        };
        if (b == null && IsTile(name) && m.storePage != null)
        {
            // Tiles in display order, counted from 1.
            int i = int.Parse(name.AsSpan(4), CultureInfo.InvariantCulture) - 1;
            var kids = m.storePage.skinUIContainer?.transform.children;
            if (kids != null && i < kids.Count) return kids[i].gameObject.GetComponent<UIStoreSkin>()?.background?.rectTransform;
        }
        return b != null && b.gameObject.activeInHierarchy ? b.rectTransform : null;
    }
}
