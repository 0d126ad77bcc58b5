using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Tarnix.Spread;

namespace Tarnix.Loading;

/// <summary>
/// The loading screen: the promoted app's cover grows in, the top and the progress bar slide into
/// place, and the bar fills over <see cref="maxDuration"/> seconds before the game's main scene loads.
/// </summary>
public sealed class LoadingController : Component
{
    public RectTransform? topObject;
    public Image? coverImage;
    public Slider? progressSlider;
    public Text? progressText;
    public float maxDuration = 5f;
    public float timer;
    public bool isDone;
    /// <summary>The scene that follows; empty means the manager's main scene. Never the start scene, which would load this one again.</summary>
    public string nextScene = "";

    protected override void Start()
    {
        if (SpreadManager.current is { } spread && coverImage != null) coverImage.sprite = spread.GetAppCover();
        var cover = coverImage?.transform;
        if (cover == null)
        {
            SlideIn();
            return;
        }
        cover.localScale = new Vector3(0.5f);
        Tweens.Scale(cover, 1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this).OnComplete(SlideIn);
    }

    private void SlideIn()
    {
        if (topObject != null)
        {
            var top = topObject;
            Tweens.Float(top.anchoredPosition.Y, -250f, 0.5f, y => top.anchoredPosition = new Vector2(top.anchoredPosition.X, y)).SetUpdate(true).SetTarget(this);
        }
        if (progressSlider != null)
        {
            var bar = RectTransform.Of(progressSlider.gameObject);
            Tweens.Float(bar.anchoredPosition.Y, 0f, 0.5f, y => bar.anchoredPosition = new Vector2(bar.anchoredPosition.X, y)).SetUpdate(true).SetTarget(this);
        }
    }

    private bool _loadAsked;

    protected override void Update()
    {
        if (isDone)
        {
            // One frame after the bar is full, so that 100 % is on screen before the scene goes.
            if (!_loadAsked) LoadNext();
            return;
        }
        timer += Time.deltaTime;
        float duration = maxDuration > 0f ? maxDuration : 0.0001f;
        if (progressSlider != null) progressSlider.value = Math.Clamp(timer / duration, 0f, 1f);
        if (progressText != null)
            progressText.text = ((int)MathF.Floor(Math.Min(timer, duration) * 100f / duration)).ToString(CultureInfo.InvariantCulture) + "%";
        if (timer > maxDuration) isDone = true;
    }

    private void LoadNext()
    {
        _loadAsked = true;
        var next = string.IsNullOrEmpty(nextScene) ? TarnixManager.instance?.mainScene : nextScene;
        if (string.IsNullOrEmpty(next) || next == TarnixStartup.InitSceneName || !Runtime.Current.Scenes.IsRegistered(next))
        {
            Log.Error($"Loading: the next scene \"{next}\" is not a registered scene after the start; staying here.");
            return;
        }
        Runtime.Current.Scenes.LoadScene(next);
    }

    protected override void OnDisable() => Tweens.Kill(this);
}
