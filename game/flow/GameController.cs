using Bounce.Engine;

namespace Bounce.Game;

/// <summary>
/// Owns the life of a run: prepares the scene, starts the run, adds score, ends it with a reason,
/// offers the one revive and restarts by reloading the scene. Per-run state lives in instance
/// fields (the scene is reloaded every run); what must survive reloads is static.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController? instance { get; private set; }

    public GameFlowSettings gameSettings = new();
    public bool isGameActive;
    public int minDistanceForRevive = 50;
    public float wilhelmScreamChance = 0.01f;

    public ReferenceController? referenceController;
    public Transform? playerTransform;
    public PlayerController? playerController;

    public DeathReason lastDeathReson = DeathReason.Falling;
    public bool isReviveUsed;
    public bool skipedFirstHitScoreIncreasing;
    public int score;

    public static float lastAddsTime = float.MinValue;
    public static int playedGames;
    public static bool showMenu = true;

    public GameObject? btn;

    public static bool IsGameActive => instance != null && instance.isGameActive;
    public int CurrentScore => score;

    public static void StartGame() { }
    public void AddScorePoints(int points) { }
    public void GameOver(DeathReason reason) { }
    public void ShowGameOverPanel() { }
    public void RevivePlayer() { }
    public void OnPlayerRevived() { }
    public void OnGameCompleted() { }
    public static void RestartGame(bool showMenuAfterRestart) { }
    public void EnableLowpassMusicEffect() { }
    public void DisableLowpassMusicEffect() { }
    public void RunHighscorePointerAnimation() { }
    public static void DisplayFriendsHighScore(int score, string nickName) { }
    public bool IsPauseAllowed() => !isGameActive;
    public void ShowBtn() { }
    public void BtnOnClick() { }
}
