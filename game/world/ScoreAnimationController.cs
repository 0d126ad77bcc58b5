using System.Collections;
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game.World;

/// <summary>
/// The running score on the game canvas: every change punches the number, and a landing worth two
/// points or more shows a plus label that fades. Changes queue up and are shown one after another
/// by one routine; a new change cuts short the wait of a label on display.
/// </summary>
public sealed class ScoreAnimationController : Component
{
    public const float PunchScale = 1.15f;
    public const float AdditionalTextAlpha = 0.65f;
    private const float ShowTime = 0.7f, HideScoreTime = 2f;
    private const int CachedLabels = 256;

    /// <summary>One score change: the new total and the points just added.</summary>
    public readonly record struct NewScore(int newScore, int additionalPoints);

    public Text? scoreText;
    public RectTransform? scoreTextRect;
    public Text? additionalScoreText1;
    public Text? additionalScoreText2;
    public float waitTime = 0.5f;
    public float hideTime = 0.12f;
    public float punchScaleTime = 0.2f;
    /// <summary>How fast a plus label rises while it shows (canvas units per second).</summary>
    public float additionalRiseSpeed;
    public List<NewScore> queue = new();
    public Text? currentText;
    public bool isAnimationActive;
    public bool objectsToggle;
    public float timer;

    private static readonly string?[] PlusLabels = new string?[CachedLabels];

    private Routine? _routine;
    private Tween? _fade;
    private Action<float>? _setScoreAlpha;
    private int _shownScore = int.MinValue;
    private bool _punching;
    private float _punchTime, _punchFrom = 1f;
    private Vector2 _labelBase1, _labelBase2, _labelBase;
    private float _labelTime;

    /// <summary>Whether the score routine is running (one per controller).</summary>
    public bool IsRoutineRunning => _routine?.IsRunning == true;

    protected override void Awake()
    {
        if (additionalScoreText1 != null) _labelBase1 = additionalScoreText1.rectTransform.anchoredPosition;
        if (additionalScoreText2 != null) _labelBase2 = additionalScoreText2.rectTransform.anchoredPosition;
    }

    protected override void OnDestroy() => _fade?.Kill();

    /// <summary>Fades the score in and accepts changes; a second call while the routine runs starts no other.</summary>
    public void ShowScoreText()
    {
        FadeScore(1f, ShowTime);
        isAnimationActive = true;
        if (!IsRoutineRunning && isActiveAndEnabled) _routine = StartCoroutine(ScoreRoutine());
    }

    /// <summary>Fades the score out; changes are no longer queued.</summary>
    public void HideScoreText()
    {
        FadeScore(0f, HideScoreTime);
        isAnimationActive = false;
    }

    public void UpdateScore(int newScore, int additionalPoints)
    {
        if (!isAnimationActive) return;
        queue.Add(new NewScore(newScore, additionalPoints));
        // Cuts short the wait of a label on display.
        timer = 0f;
    }

    private void FadeScore(float to, float duration)
    {
        if (scoreText == null) return;
        // A fade still running (hide before a revive) would fight the new one.
        _fade?.Kill();
        _setScoreAlpha ??= a => { if (scoreText != null) scoreText.color = scoreText.color.WithAlpha(a); };
        _fade = Tweens.Alpha(scoreText.color.a, to, duration, _setScoreAlpha).SetEase(Ease.InQuart);
    }

    private IEnumerator ScoreRoutine()
    {
        while (isAnimationActive)
        {
            if (queue.Count == 0)
            {
                yield return null;
                continue;
            }
            var change = queue[0];
            SetScore(change.newScore);
            StartPunch();
            if (change.additionalPoints < 2)
            {
                // Plain landings queued together show within this frame; the last one stays.
                queue.RemoveAt(0);
                continue;
            }

            currentText = objectsToggle ? additionalScoreText2 : additionalScoreText1;
            _labelBase = objectsToggle ? _labelBase2 : _labelBase1;
            objectsToggle = !objectsToggle;
            ShowLabel(change.additionalPoints);
            timer = queue.Count == 1 ? waitTime : 0f;
            while (timer > 0f)
            {
                yield return null;
                timer -= Time.deltaTime;
                RiseLabel();
            }

            float elapsed = 0f;
            while (elapsed < hideTime)
            {
                SetLabelAlpha(AdditionalTextAlpha * (1f - Easing.Evaluate(Ease.InCubic, elapsed / hideTime)));
                yield return null;
                elapsed += Time.deltaTime;
                RiseLabel();
            }
            SetLabelAlpha(0f);
            queue.RemoveAt(0);
        }
    }

    private void SetScore(int score)
    {
        if (scoreText == null || score == _shownScore) return;
        _shownScore = score;
        scoreText.text = ScoreLabel(score);
    }

    private const int ScoreBlock = 256;
    private static string[]?[] _scoreLabels = new string[16][];

    /// <summary>
    /// The score as text. Numbers are built a block at a time, so a landing only allocates when the
    /// score enters a new block of <see cref="ScoreBlock"/> values.
    /// </summary>
    public static string ScoreLabel(int score)
    {
        if (score < 0) return score.ToString(CultureInfo.InvariantCulture);
        int b = score / ScoreBlock;
        if (b >= _scoreLabels.Length) Array.Resize(ref _scoreLabels, Math.Max(b + 1, _scoreLabels.Length * 2));
        var block = _scoreLabels[b];
        if (block == null)
        {
            block = new string[ScoreBlock];
            for (int i = 0; i < ScoreBlock; i++) block[i] = (b * ScoreBlock + i).ToString(CultureInfo.InvariantCulture);
            _scoreLabels[b] = block;
        }
        return block[score - b * ScoreBlock];
    }

    private void ShowLabel(int points)
    {
        _labelTime = 0f;
        if (currentText == null) return;
        currentText.text = PlusLabel(points);
        currentText.rectTransform.anchoredPosition = _labelBase;
        // In colour: the combo tiers' gold for +2, their hottest for more.
        currentText.color = Bounce.Game.Player.ComboVisualizer.GetStateColor(points >= 3 ? Bounce.Game.Flow.ComboState.Ultra : Bounce.Game.Flow.ComboState.Middle);
        SetLabelAlpha(AdditionalTextAlpha);
    }

    private void RiseLabel()
    {
        _labelTime += Time.deltaTime;
        if (currentText != null && additionalRiseSpeed != 0f)
            currentText.rectTransform.anchoredPosition = _labelBase + new Vector2(0f, additionalRiseSpeed * _labelTime);
    }

    private void SetLabelAlpha(float alpha)
    {
        if (currentText != null) currentText.color = currentText.color.WithAlpha(alpha);
    }

    /// <summary>"+" and the points; built once per value so a run of landings does not allocate.</summary>
    public static string PlusLabel(int points)
    {
        if (points < 0 || points >= CachedLabels) return "+" + points.ToString(CultureInfo.InvariantCulture);
        return PlusLabels[points] ??= "+" + points.ToString(CultureInfo.InvariantCulture);
    }

    private void StartPunch()
    {
        _punching = true;
        _punchTime = 0f;
        _punchFrom = scoreTextRect != null ? scoreTextRect.transform.localScale.X : 1f;
    }

    // Up to 1.15 in 30 % of the punch (cubic in), back to 1 in the rest (cubic out).
    protected override void Update()
    {
        if (!_punching) return;
        _punchTime += Time.deltaTime;
        float up = 0.3f * punchScaleTime, down = 0.7f * punchScaleTime;
        float s;
        if (_punchTime < up) s = Mathf.LerpUnclamped(_punchFrom, PunchScale, Easing.Evaluate(Ease.InCubic, _punchTime / up));
        else if (_punchTime < up + down) s = Mathf.LerpUnclamped(PunchScale, 1f, Easing.Evaluate(Ease.OutCubic, (_punchTime - up) / down));
        else
        {
            s = 1f;
            _punching = false;
        }
        if (scoreTextRect != null) scoreTextRect.transform.localScale = new Vector3(s, s, 1f);
    }
}
