using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game;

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
    /// <summary>The running sweep, if any.</summary>
    public Tween? tweenCase;
    public bool isCreated;

    private readonly Random _random = new();
    private Action<float>? _move;
    private Action? _done;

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

    protected override void OnDisable()
    {
        tweenCase?.Kill();
        tweenCase = null;
        isCreated = false;
    }

    protected override void Update()
    {
        if (isCreated || Time.realtimeSinceStartup < nextMoveTime || rectTransform == null) return;
        isCreated = true;
        nextMoveTime = Time.realtimeSinceStartup + moveTime + NextPause();
        rectTransform.anchoredPosition = new Vector2(-sidePosition, 0f);
        _move ??= x => { if (rectTransform != null) rectTransform.anchoredPosition = new Vector2(x, 0f); };
        _done ??= () => { isCreated = false; tweenCase = null; };
        tweenCase = Tweens.Float(-sidePosition, sidePosition, moveTime, _move).SetUpdate(true).OnComplete(_done);
    }

    private float NextPause() => duration.X + (float)_random.NextDouble() * (duration.Y - duration.X);
}
