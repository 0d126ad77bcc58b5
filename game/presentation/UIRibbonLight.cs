using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game.Presentation;

/// <summary>
/// A light streak that sweeps across a UI panel now and then. Timed in real seconds, so it keeps
/// sweeping while the game is paused. It draws its pauses from its own generator: the course's
/// must not depend on how long the screens were shown.
/// </summary>
public class UIRibbonLight : Component
{
    public RectTransform? parentRectTransform;
    /// <summary>Seconds of one sweep.</summary>
    public float moveTime = 0.6f;
    /// <summary>Shortest and longest pause between sweeps, in seconds.</summary>
    public Vector2 duration = new(2f, 4f);
    public float nextMoveTime;
    public float sidePosition;
    public RectTransform? rectTransform;
    /// <summary>Whether a sweep is running.</summary>
    public bool isCreated;

    private readonly Random _random = new();
    // The sweep is moved here rather than by a tween: a tween per sweep would allocate in play.
    private float _sweepElapsed;

    protected override void Awake()
    {
        rectTransform = RectTransform.Of(gameObject);
        parentRectTransform ??= transform.parent != null ? RectTransform.Of(transform.parent.gameObject) : null;
        float parentWidth = parentRectTransform?.rect.width ?? 0f;
        sidePosition = parentWidth * 0.5f + rectTransform.rect.width;
        rectTransform.anchoredPosition = new Vector2(-sidePosition, 0f);
        nextMoveTime = Time.realtimeSinceStartup + NextPause();
    }

    protected override void OnEnable() => nextMoveTime = Time.realtimeSinceStartup + NextPause();

    protected override void OnDisable() => isCreated = false;

    protected override void Update()
    {
        if (rectTransform == null) return;
        if (!isCreated)
        {
            if (Time.realtimeSinceStartup < nextMoveTime) return;
            isCreated = true;
            nextMoveTime = Time.realtimeSinceStartup + moveTime + NextPause();
            _sweepElapsed = 0f;
        }
        // Real seconds, eased as a tween's default.
        _sweepElapsed += Time.unscaledDeltaTime;
        bool done = _sweepElapsed >= moveTime - 1e-5f;
        float p = done || moveTime <= 0f ? 1f : _sweepElapsed / moveTime;
        float x = -sidePosition + (sidePosition * 2f) * Easing.Evaluate(Ease.Default, p);
        rectTransform.anchoredPosition = new Vector2(x, 0f);
        if (done) isCreated = false;
    }

    private float NextPause() => duration.X + (float)_random.NextDouble() * (duration.Y - duration.X);
}
