using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Ui;

/// <summary>
/// The results' one score: counted up from zero each time the results show; a new best then gets
/// its celebration (a ring bursting out behind the score, a scale punch and a sound).
/// </summary>
public sealed class ResultsScoreCounter : Component
{
    public Text? scoreText;
    /// <summary>The ring behind the score that bursts out on a new best.</summary>
    public Image? burst;
    /// <summary>"Best" or "New best!"; on a new best it takes the score caption's place, over the score.</summary>
    public RectTransform? bestCaption;
    /// <summary>Knows the caption's home in either window shape.</summary>
    public Tarnix.UI.OrientationLayout? layout;
    /// <summary>The best's number and the score's caption: a new best is the score, shown once.</summary>
    public GameObject? bestScore, scoreCaption;
    public float countTime = 0.7f;
    public float burstTime = 0.6f;
    public float burstScale = 2.4f;
    public float punch = 0.35f;

    private Vector2? _captionHome;
    private int _target;
    private bool _newBest;
    private Tween? _count, _burst, _fade, _punch;

    /// <summary>Sets what the next showing counts to; the count starts when the results appear.</summary>
    public void Show(int score, bool newBest)
    {
        _target = Math.Max(0, score);
        _newBest = newBest;
        if (scoreText != null) scoreText.text = "0";
        Arrange(newBest);
        if (gameObject.activeInHierarchy) Begin();
    }

    protected override void OnEnable() => Begin();

    private void Arrange(bool newBest)
    {
        bestScore?.SetActive(!newBest);
        scoreCaption?.SetActive(!newBest);
        if (bestCaption == null) return;
        // The home of the window's shape now: the landscape arrangement may have moved it since.
        _captionHome = layout?.Home(bestCaption)?.position ?? _captionHome ?? bestCaption.anchoredPosition;
        bestCaption.anchoredPosition = newBest && scoreCaption != null
            ? RectTransform.Of(scoreCaption).anchoredPosition
            : _captionHome.Value;
    }

    private void Begin()
    {
        Stop();
        if (burst != null) burst.gameObject.SetActive(false);
        if (scoreText == null) return;
        var text = scoreText;
        int target = _target;
        text.transform.localScale = Vector3.One;
        if (target == 0) { text.text = "0"; Celebrate(); return; }
        text.text = "0";
        // Real time: the results may show while the game's clock is slowed or stopped.
        _count = Tweens.Float(0f, target, countTime, v => text.text = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(Celebrate);
    }

    private void Celebrate()
    {
        if (scoreText != null) scoreText.text = _target.ToString(CultureInfo.InvariantCulture);
        if (!_newBest || scoreText == null) return;
        _punch = Tweens.PunchScale(scoreText.transform, new Vector3(punch, punch, 0f), 0.5f, vibrato: 6).SetUpdate(true);
        SoundController.PlaySound(SoundController.instance?.sounds.powerUpPickUp);
        if (burst == null) return;
        var ring = burst;
        ring.gameObject.SetActive(true);
        ring.transform.localScale = Vector3.One;
        var colour = ring.color;
        _burst = Tweens.Scale(ring.transform, burstScale, burstTime).SetEase(Ease.OutCubic).SetUpdate(true);
        _fade = Tweens.Float(colour.a, 0f, burstTime, a => ring.color = new Color(colour.r, colour.g, colour.b, a)).SetUpdate(true)
            .OnComplete(() => { ring.gameObject.SetActive(false); ring.color = colour; });
    }

    private void Stop()
    {
        _count?.Kill(); _burst?.Kill(complete: true); _fade?.Kill(complete: true); _punch?.Kill(complete: true);
        _count = _burst = _fade = _punch = null;
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
