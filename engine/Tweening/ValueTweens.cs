using System.Numerics;

namespace Bounce.Engine.Tweening;

/// <summary>A float from a fixed start to an end, written through a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly float _from, _to;
    private readonly Action<float> _setter;

    public FloatTween(float from, float to, float duration, Action<float> setter) : base(duration)
    {
        _from = from; _to = to; _setter = setter;
    }

    private protected override void Apply(float e) => _setter(Lerp(_from, _to, e));
}

internal sealed class Vector2Tween : Tween
{
    private readonly Vector2 _from, _to;
    private readonly Action<Vector2> _setter;

    public Vector2Tween(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) : base(duration)
    {
        _from = from; _to = to; _setter = setter;
    }

    private protected override void Apply(float e) =>
        _setter(new Vector2(Lerp(_from.X, _to.X, e), Lerp(_from.Y, _to.Y, e)));
}

internal sealed class Vector3Tween : Tween
{
    private readonly Vector3 _from, _to;
    private readonly Action<Vector3> _setter;

    public Vector3Tween(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) : base(duration)
    {
        _from = from; _to = to; _setter = setter;
    }

    private protected override void Apply(float e) =>
        _setter(new Vector3(Lerp(_from.X, _to.X, e), Lerp(_from.Y, _to.Y, e), Lerp(_from.Z, _to.Z, e)));
}

internal sealed class ColorTween : Tween
{
    private readonly Color _from, _to;
    private readonly Action<Color> _setter;

    public ColorTween(Color from, Color to, float duration, Action<Color> setter) : base(duration)
    {
        _from = from; _to = to; _setter = setter;
    }

    private protected override void Apply(float e) =>
        _setter(new Color(Lerp(_from.r, _to.r, e), Lerp(_from.g, _to.g, e), Lerp(_from.b, _to.b, e), Lerp(_from.a, _to.a, e)));
}

/// <summary>Which part of a transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, PositionX, PositionY, LocalScale, EulerAngles }

/// <summary>A transform value from wherever it is when the tween starts to a fixed end.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector3 _to;
    private Vector3 _from;

    public TransformTween(Transform transform, TransformChannel channel, Vector3 to, float duration) : base(duration)
    {
        _transform = transform; _channel = channel; _to = to;
        target = transform;
    }

    private protected override void Begin()
    {
        _from = _channel switch
        {
            TransformChannel.Position or TransformChannel.PositionX or TransformChannel.PositionY => _transform.position,
            TransformChannel.LocalPosition => _transform.localPosition,
            TransformChannel.LocalScale => _transform.localScale,
            _ => _transform.eulerAngles,
        };
    }

    private protected override void Apply(float e)
    {
        var v = new Vector3(Lerp(_from.X, _to.X, e), Lerp(_from.Y, _to.Y, e), Lerp(_from.Z, _to.Z, e));
        switch (_channel)
        {
            case TransformChannel.Position: _transform.position = v; break;
            case TransformChannel.LocalPosition: _transform.localPosition = v; break;
            case TransformChannel.PositionX: { var p = _transform.position; p.X = v.X; _transform.position = p; break; }
            case TransformChannel.PositionY: { var p = _transform.position; p.Y = v.Y; _transform.position = p; break; }
            case TransformChannel.LocalScale: _transform.localScale = v; break;
            case TransformChannel.EulerAngles: _transform.eulerAngles = v; break;
        }
    }
}

/// <summary>Waits, then calls an action.</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action _action;

    public DelayedCallTween(float delay, Action action) : base(delay) { _action = action; ease = Ease.Linear; }

    private protected override void Apply(float e) { }

    private protected override void OnCompleted() => TweenManager.SafeInvoke(_action, this);
}
