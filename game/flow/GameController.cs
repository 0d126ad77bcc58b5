using Bounce.Game.Replays;
using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Pooling;
using Bounce.Engine.Storage;
using Bounce.Engine.Tweening;
using Tarnix.Manager;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;
using Bounce.Game.World;
using Bounce.Game.Achievements;

namespace Bounce.Game.Flow;

/// <summary>
/// Owns the life of a run: prepares the scene, starts the run, adds score, ends it with a reason,
/// offers the one revive and restarts by reloading the scene. Per-run state lives in instance
/// fields (the scene is reloaded every run); what must survive reloads is static.
/// </summary>
/// <remarks>
/// The menu's page controller starts the run (<see cref="StartGame"/>); the in-game UI shows the
/// score and the game-over panel and calls back for the revive, the finished run and the restart.
/// </remarks>
public sealed class GameController : Component
{
    private const float LowpassOpenHz = 10000f, LowpassClosedHz = 450f, LowpassTweenTime = 0.3f;
    /// <summary>A high score below this places no pointer (it would stand in the start area).</summary>
    private const int MinHighScoreForPointer = 3;

    public static GameController? instance { get => Runtime.CurrentOrNull?.GetService<GameController>(); private set => Runtime.Current.SetService(value); }

    public GameFlowSettings gameSettings = new();
    public bool isGameActive;
    public int minDistanceForRevive = 50;
    public float wilhelmScreamChance = 0.01f;

    public ReferenceController? referenceController;
    public SpawnController? spawnController;
    public Transform? playerTransform;
    public UIControllerGame? uiController;
    public PlayerController? playerController;
    public Pool? scorePointersPool;
    public GameObject? playerHighscorePointer;
    // The player's x at the run's last score increase: where the score now standing was reached.
    private float _scoreReachedX;
    /// <summary>The animated score, used directly only in a scene without the in-game UI.</summary>
    public ScoreAnimationController? scoreAnimation;
    /// <summary>Slot 0 holds the run's music.</summary>
    public AudioCustomCase?[] customMusicCases = new AudioCustomCase?[2];
    /// <summary>The skin's game-over sound, else the sound set's.</summary>
    public AudioClip? gameOverSound;
    /// <summary>The skin the player wears.</summary>
    public StoreProduct? currentCharacter;

    public DeathReason lastDeathReson = DeathReason.Falling;
    public bool isReviveUsed;
    public bool skipedFirstHitScoreIncreasing;
    public int score;

    /// <summary>Real time of the last interstitial; the lowest float so the first due one always shows.</summary>
    public static float lastAddsTime { get => Session.lastAddsTime; set => Session.lastAddsTime = value; }
    /// <summary>Runs prepared since the application started.</summary>
    public static int playedGames { get => Session.playedGames; set => Session.playedGames = value; }
    /// <summary>Whether the next scene load shows the main menu.</summary>
    public static bool showMenu { get => Session.showMenu; set => Session.showMenu = value; }

    // What outlives the game scene's reloads: the runtime keeps it, so a new runtime starts afresh.
    private sealed class SessionValues
    {
        public float lastAddsTime = float.MinValue;
        public int playedGames;
        public bool showMenu = true;
        public bool restartPending;
    }

    private static SessionValues Session => Runtime.Current.Values<SessionValues>();

    /// <summary>The OPPO game-centre button.</summary>
    public GameObject? btn;

    private bool _runStarted, _missionReported;
    private Tween? _lowpassTween;
    private Func<bool>? _isPauseAllowed;
    private Action<float>? _writeLowpass;

    public static bool IsGameActive => instance != null && instance.isGameActive;
    public int CurrentScore => score;
    public StoreProduct? CurentCharacter { get => currentCharacter; set => currentCharacter = value; }

    /// <summary>What the game-over panel is told: filled every time the panel step runs.</summary>
    public GameOverSummary LastGameOver { get; private set; }

    protected override void Awake()
    {
        instance = this;
        _restartPending = false; // a new scene: any earlier restart has happened
        CopyReferences();
        Time.timeScale = 1f;
        StartMusic();
        minDistanceForRevive = gameSettings.reviveMinDistance;
    }

    private void StartMusic()
    {
        var audio = SoundController.instance;
        var mixer = referenceController?.musicEffectsMixer ?? audio?.mixer;
        mixer?.SetFloat(GameKeys.LowpassParam, LowpassOpenHz);
        var clips = audio?.settings.musicClips;
        if (audio == null || clips == null || clips.Length == 0) return;
        var music = audio.GetCustomSource(true);
        customMusicCases[0] = music;
        if (music == null) return;
        // The low-pass sits on the music group, so the music goes there rather than straight to "Master".
        music.source.outputAudioMixerGroup = SoundController.FindMusicGroup(mixer);
        music.source.clip = clips[GameRandom.Range(0, clips.Length)];
        music.source.volume = audio.settings.musicVolume;
        music.source.loop = audio.settings.loopMusic;
        music.Play();
    }

    private void CopyReferences()
    {
        referenceController ??= Alive(ReferenceController.instance);
        var r = referenceController;
        // Static instances may still point at the previous scene's objects until the new ones wake.
        spawnController ??= Alive(r?.spawnController) ?? Alive(SpawnController.instance);
        playerController ??= Alive(r?.playerController) ?? Alive(PlayerController.instance);
        playerTransform ??= playerController?.transform;
        uiController ??= Alive(r?.uiController) ?? Alive(UIControllerGame.instance);
    }

    internal static T? Alive<T>(T? c) where T : Component => c != null && !c.IsDestroyed ? c : null;

    protected override void Start()
    {
        // Objects composed after this one are in place by the first frame.
        CopyReferences();
        RegisterPauseCheck();
        TarnixManager.adsManager?.ShowBannerAd(0);
        gameOverSound = SoundController.instance?.sounds.gameOverSound;
        DressPlayer();
        playedGames++;
        spawnController?.LaunchOnInfiniteMode();
        score = 0;
        lastDeathReson = DeathReason.Falling;
        var pools = Runtime.Current.Pools;
        pools.TryGetPool(PoolNames.ScorePointer, out scorePointersPool);

        int highScore = HighScore;
        if (highScore >= MinHighScoreForPointer && scorePointersPool != null)
            playerHighscorePointer = PlaceScorePointer(scorePointersPool, HighScorePointerX(highScore), highScore, "");
        scoreAnimation ??= GameObject.FindObjectOfType<ScoreAnimationController>();
    }

    /// <summary>
    /// Dresses the player in the stored skin. Only a scene composed with the skin store (see
    /// <see cref="PlayerFactory.CreateAppearance"/>) dresses it; otherwise, or without skins, the
    /// player keeps its built-in look.
    /// </summary>
    private void DressPlayer()
    {
        // The store falls back to the starting skin when the stored id names none.
        currentCharacter = Runtime.CurrentOrNull?.GetService<StoreController>()?.GetSelectedProduct();
        if (currentCharacter == null) return;
        playerController?.InitiazeSkin(currentCharacter, true);
        if (currentCharacter.gameOverSound != null) gameOverSound = currentCharacter.gameOverSound;
    }

    /// <summary>
    /// Where the best run reached its score; a high score stored without that place (older data)
    /// stands at x = the score. The score grows several times slower than x, so the score itself
    /// would flag the best far short of where it was made.
    /// </summary>
    private static float HighScorePointerX(int highScore) =>
        PlayerPrefs.HasKey(GameKeys.HighScoreX) ? PlayerPrefs.GetFloat(GameKeys.HighScoreX, highScore) : highScore;

    /// <summary>A pooled pointer for <paramref name="atScore"/> standing at x = <paramref name="x"/> with <paramref name="label"/>.</summary>
    private static GameObject PlaceScorePointer(Pool pool, float x, int atScore, string label)
    {
        var go = pool.GetPooledObject(new Vector3(x, 0f, 0f), true);
        go.GetComponent<ScorePointer>()?.Initialize(label, atScore);
        return go;
    }

    protected override void OnEnable() => RegisterPauseCheck();

    // Also from Start: the pause manager may be composed after this controller.
    private void RegisterPauseCheck()
    {
        _isPauseAllowed ??= IsPauseAllowed;
        var checks = PauseManager.IsAutoUnpauseAllowed;
        if (checks != null && !checks.Contains(_isPauseAllowed)) checks.Add(_isPauseAllowed);
    }

    protected override void OnDisable()
    {
        if (_isPauseAllowed != null) PauseManager.IsAutoUnpauseAllowed?.Remove(_isPauseAllowed);
    }

    protected override void OnDestroy()
    {
        _lowpassTween?.Kill();
        if (instance == this) instance = null;
    }

    /// <summary>The stored high score (the settings store's "high score").</summary>
    public static int HighScore
    {
        get => PlayerPrefs.GetInt(GameKeys.HighScore, 0);
        private set
        {
            PlayerPrefs.SetInt(GameKeys.HighScore, value);
            PlayerPrefs.Save();
        }
    }

    public static void StartGame()
    {
        var gc = instance;
        if (gc == null) return;
        gc._runStarted = true;
        gc.isGameActive = true;
        ReplayRecorder.Current?.RunBegins();
        GameEvent.LevelBegin?.Invoke();
        gc.ShowGameUI();
        gc.playerController?.SimulateFirstTap();
        CameraController.OnGameStarted();
    }

    /// <summary>Adds a landing's points; the run's first scoring landing only animates.</summary>
    public void AddScorePoints(int points)
    {
        if (!isGameActive) return;
        if (!skipedFirstHitScoreIncreasing) skipedFirstHitScoreIncreasing = true;
        else
        {
            score += points;
            if (points > 0) _scoreReachedX = playerTransform?.position.X ?? 0f;
        }
        if (uiController != null) uiController.UpdateScoreText(score, points);
        else scoreAnimation?.UpdateScore(score, points);
    }

    public void GameOver(DeathReason reason)
    {
        var audio = SoundController.instance;
        var sound = GameRandom.value <= wilhelmScreamChance ? audio?.sounds.wilhelmScream : gameOverSound;
        audio?.Play(sound);
        lastDeathReson = reason;
        isGameActive = false;
        float x = playerTransform?.position.X ?? 0f;
        ReplayRecorder.Current?.Ended(score, x);
        ReplayPlayer.Current?.Ended(score, x);
        ShowGameOverPanel();
    }

    /// <summary>Settles the high score and the revive offer and hands them to the game-over panel.</summary>
    public void ShowGameOverPanel()
    {
        int highScore = HighScore;
        bool isNewHighScore = false;
        // Watching a run again leaves the player's records as they are.
        bool replaying = IsReplaying;
        if (highScore < score && !replaying)
        {
            // Written before the score, whose setter saves the store.
            PlayerPrefs.SetFloat(GameKeys.HighScoreX, _scoreReachedX);
            HighScore = score;
            highScore = score;
            isNewHighScore = true;
        }
        float playerX = playerTransform?.position.X ?? 0f;
        bool reviveAvailable = IsReviveOffered(isReviveUsed, playerX, minDistanceForRevive);
        LastGameOver = new GameOverSummary(score, highScore, isNewHighScore, reviveAvailable);
        uiController?.ShowGameOverPanel(score, highScore, isNewHighScore, reviveAvailable);
        if (!replaying) ReportRunResults();
    }

    // Achievements fed at game over: the best score twice, and a run that scored nothing.
    private const int BestScoreAchievementA = AchievementIds.Score30, BestScoreAchievementB = AchievementIds.Score100, ZeroScoreAchievement = AchievementIds.ScoreZero;
    private const int ReviveAchievementA = AchievementIds.Revives1, ReviveAchievementB = AchievementIds.Revives10;
    private const int CompletedAchievementA = AchievementIds.GamesCompleted10, CompletedAchievementB = AchievementIds.GamesCompleted50;

    private void ReportRunResults()
    {
        playerController?.SendAchievementsResults();
        var achievements = AchievementsManager.instance;
        if (achievements != null)
        {
            achievements.SetProgress(BestScoreAchievementA, score);
            achievements.SetProgress(BestScoreAchievementB, score);
            if (score == 0) achievements.UnlockAchievement(ZeroScoreAchievement);
        }
        if (currentCharacter != null) Runtime.CurrentOrNull?.GetService<StoreController>()?.PlayProduct(currentCharacter.id);
    }

    /// <summary>One revive per run, and only from <paramref name="minDistance"/> on.</summary>
    public static bool IsReviveOffered(bool reviveUsed, float playerX, int minDistance) => !reviveUsed && playerX >= minDistance;

    public void RevivePlayer()
    {
        Log.Info("RewardedVideoAd show----------------");
        isReviveUsed = true;
        // A replayed revive gets its answer from the replay, at the frame the video ended.
        if (IsReplaying) return;
        ReplayRecorder.Current?.ReviveAsked();
        var ads = TarnixManager.adsManager;
        _onRewardedVideoFinished ??= OnRewardedVideoFinished;
        if (ads != null && ads.IsRewardedVideoAdReady(0)) ads.ShowRewardedVideoAd(_onRewardedVideoFinished, 0);
        else OnRewardedVideoFinished(false);
        var achievements = AchievementsManager.instance;
        achievements?.IncrementProgress(ReviveAchievementA);
        achievements?.IncrementProgress(ReviveAchievementB);
    }

    private Action<bool>? _onRewardedVideoFinished;

    /// <summary>The replayed answer of the revive's video.</summary>
    internal void AnswerRevive(bool rewarded) => OnRewardedVideoFinished(rewarded);

    private static bool IsReplaying => ReplayPlayer.Current is { IsPlaying: true };

    private void OnRewardedVideoFinished(bool rewarded)
    {
        // The video may end after the scene moved on; the run it belonged to is gone then.
        if (IsDestroyed) return;
        ReplayRecorder.Current?.ReviveAnswered(rewarded);
        if (rewarded)
        {
            if (spawnController == null) return;
            float x = spawnController.SpawnRevivePlatform();
            playerController?.Revive(new Vector3(x, ReviveHeight, 0f));
            return;
        }
        if (isActiveAndEnabled) StartCoroutine(ShowGameOverPanelNextFrame());
        else ShowGameOverPanel();
    }

    /// <summary>Height the revived player is brought back at, above the revive platform.</summary>
    private const float ReviveHeight = 2f;

    private IEnumerator ShowGameOverPanelNextFrame()
    {
        yield return null;
        ShowGameOverPanel();
    }

    public void OnPlayerRevived()
    {
        isGameActive = true;
        ShowGameUI();
    }

    private void ShowGameUI()
    {
        if (uiController != null) uiController.ShowGameUI();
        else scoreAnimation?.ShowScoreText();
    }

    public void OnGameCompleted()
    {
        if (IsReplaying) return;
        var achievements = AchievementsManager.instance;
        achievements?.IncrementProgress(CompletedAchievementA);
        achievements?.IncrementProgress(CompletedAchievementB);
    }

    /// <summary>
    /// Reloads the game scene, showing an interstitial first when one is due. The desktop host does
    /// not pause the game under a full-screen advert, so the next run loads once it is dismissed
    /// (a replay would otherwise start, and end, behind it).
    /// </summary>
    /// <summary>The mission failure reason of a run left before it ended.</summary>
    public const string QuitReason = "Quit";

    public static void RestartGame(bool showMenuAfterRestart)
    {
        if (_restartPending) return;
        showMenu = showMenuAfterRestart;
        var gc = instance;
        if (gc != null && gc._runStarted && !gc._missionReported)
        {
            gc._missionReported = true;
            // A run left while still going (pause, Home) has no death to name.
            GameEvent.LevelFail?.Invoke(gc.isGameActive ? QuitReason : gc.lastDeathReson.ToString());
        }
        var settings = gc?.gameSettings ?? DefaultSettings;
        float now = Time.realtimeSinceStartup;
        if (IsInterstitialDue(playedGames, settings.showInterstitialEveryGame, now, lastAddsTime, settings.showInterstitialDelay))
        {
            lastAddsTime = now;
            var ads = TarnixManager.adsManager;
            if (ads != null && ads.IsInterstitialAdReady(0))
            {
                _restartPending = true;
                ads.ShowInterstitialAd(static _ => LoadNextRun(), 0);
                return;
            }
        }
        LoadNextRun();
    }

    // Survives the reload it asks for, in the current runtime.
    private static bool _restartPending { get => Session.restartPending; set => Session.restartPending = value; }

    private static void LoadNextRun()
    {
        _restartPending = false;
        SoundController.ReleaseStreams();
        // The fade comes with the scene loader.
        Runtime.Current.Scenes.LoadScene(GameKeys.GameScene);
    }

    private static readonly GameFlowSettings DefaultSettings = new();

    /// <summary>
    /// Every <paramref name="everyGame"/>-th run (0 disables), and only when more than
    /// <paramref name="delay"/> seconds of real time passed since the last one.
    /// </summary>
    public static bool IsInterstitialDue(int playedGames, int everyGame, float realTime, float lastShownAt, int delay) =>
        everyGame != 0 && playedGames % everyGame == 0 && realTime > lastShownAt + delay;

    public void EnableLowpassMusicEffect() => TweenLowpass(LowpassOpenHz, LowpassClosedHz);
    public void DisableLowpassMusicEffect() => TweenLowpass(LowpassClosedHz, LowpassOpenHz);

    private void TweenLowpass(float from, float to)
    {
        if (MusicMixer == null) return;
        _lowpassTween?.Kill();
        _writeLowpass ??= v => MusicMixer?.SetFloat(GameKeys.LowpassParam, v);
        _lowpassTween = Tweens.Float(from, to, LowpassTweenTime, _writeLowpass).SetUpdate(true);
    }

    private AudioMixer? MusicMixer => referenceController?.musicEffectsMixer ?? SoundController.instance?.mixer;

    public void RunHighscorePointerAnimation() => playerHighscorePointer?.GetComponent<ScorePointer>()?.RunPassedAnimation();

    /// <summary>Places a pooled pointer labelled <paramref name="nickName"/> at x = <paramref name="score"/>.</summary>
    public static void DisplayFriendsHighScore(int score, string nickName)
    {
        var pool = instance?.scorePointersPool;
        if (pool != null) PlaceScorePointer(pool, score, score, nickName);
    }

    /// <summary>Pausing is allowed only while no run is active.</summary>
    public bool IsPauseAllowed() => !isGameActive;

    /// <summary>The OPPO button shows only when the ads bridge asks for it; without a bridge it stays hidden.</summary>
    public void ShowBtn() => btn?.SetActive(TarnixManager.adsManager?.isShowoppogame() ?? false);

    public void BtnOnClick() => TarnixManager.adsManager?.oppoGame();
}

/// <summary>What the game-over panel shows: the final score, the high score after this run, and the offers.</summary>
public readonly record struct GameOverSummary(int score, int highScore, bool isNewHighScore, bool reviveAvailable);
