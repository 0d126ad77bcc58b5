namespace Bounce.Game.Flow;

/// <summary>Stored keys, shader and mixer names and the scene name fixed by the game.</summary>
public static class GameKeys
{
    /// <summary>Integer high score in the settings store.</summary>
    public const string HighScore = "high score";
    /// <summary>Float beside the high score: the player's x where the run reached it.</summary>
    public const string HighScoreX = "high score x";
    /// <summary>Integer id of the selected skin in the preference store.</summary>
    public const string LastSkinId = "LAST_SKIN_ID";
    /// <summary>Tint colour of the combo-highlight material.</summary>
    public const string TintColorProperty = "_TintColor";
    /// <summary>Mixer group of the music.</summary>
    public const string MasterGroup = "Master";
    /// <summary>Exposed cut-off of the music's low-pass filter.</summary>
    public const string LowpassParam = "lowpassParam";
    /// <summary>The scene that holds a run and is reloaded to restart one.</summary>
    public const string GameScene = "Game";
}
