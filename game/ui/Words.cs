/*
 * Supplies the menu texts from a fixed in-memory table of English strings, looked up by dotted
 * keys. A key without an entry comes back unchanged, so a missing word shows up on screen as its
 * key instead of failing.
 */
namespace Bounce.Game;

/// <summary>The menus' words by key, in the player's language.</summary>
public static class Words
{
    /// <summary>
    /// Matching is ordinal and so case-sensitive: "menu.play" gives "Play", while "menu.Play" finds
    /// nothing and returns "menu.Play". A null key throws, as the dictionary does not accept one.
    /// Texts are returned raw, so the caller has to fill the {0} in entries such as "menu.music",
    /// and the leading space of "store.completed" is kept for appending it to other text. Adding a
    /// key twice to the table raises no error; the later entry wins.
    /// </summary>
    public static string Get(string key) => Fallback.TryGetValue(key, out var w) ? w : key;

    // Replaced by the game's word tables once they are in.
    private static readonly Dictionary<string, string> Fallback = new(StringComparer.Ordinal)
    {
        ["gameplay.highscore"] = "Best",
        ["gameplay.highscore.new"] = "New best!",
        ["store.select"] = "Choose this skin?",
        ["store.unlocked"] = "Skin unlocked",
        ["store.completed"] = " (Completed)",
        ["menu.play"] = "Play",
        ["menu.store"] = "Skins",
        ["menu.settings"] = "Settings",
        ["menu.tapToPlay"] = "Tap anywhere to play",
        ["menu.quitAgain"] = "Press Esc again to quit",
        ["menu.music"] = "Music: {0}",
        ["menu.sound"] = "Sound: {0}",
        ["menu.on"] = "on",
        ["menu.off"] = "off",
        ["menu.privacy"] = "Privacy",
        ["menu.pauseIcon"] = "II",
        ["privacy.title"] = "Privacy",
        ["privacy.text"] = "Bounce keeps your best score, skins and settings on this computer only. Test adverts are shown by the desktop edition; no personal data leaves this machine. Accept to play.",
        ["privacy.agree"] = "Accept",
        ["privacy.refuse"] = "Refuse",
        ["gameover.continue"] = "Continue?",
        ["gameover.revive"] = "Revive",
        ["gameover.video"] = "watch a video",
        ["gameover.skip"] = "No thanks",
        ["gameover.score"] = "Score",
        ["gameover.replay"] = "Replay",
        ["gameover.home"] = "Home",
        ["gameover.share"] = "Share",
        ["pause.title"] = "Paused",
        ["pause.resume"] = "Resume",
        ["store.title"] = "Skins",
        ["store.back"] = "Back",
        ["store.watch"] = "Watch video",
        ["store.viewsLeft"] = "videos left",
        ["store.share"] = "Share",
        ["store.shareHint"] = "Share the game to unlock",
        ["share.message"] = "I am bouncing my way through Bounce! Can you beat my best score?",
        ["share.copied"] = "Share text copied to the clipboard",
        ["share.done"] = "Shared",
        ["ads.noVideo"] = "No video is ready yet, try again soon",
    };
}
