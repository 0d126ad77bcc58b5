/*
 * Moves its object along a path measured from where it stood at Start: each period holds one full
 * sideways sine sweep and one parabolic hop.
 */
using System.Numerics;
using Bounce.Engine;

namespace Bounce.App.Demo;

/// <summary>Bounces the demo ball along a short stretch so its trail shows.</summary>
public sealed class DemoBounce : Component
{
    public Vector3 origin;
    public float width = 1.2f, height = 1.1f, period = 1.6f;

    protected override void Start() => origin = transform.position;

    protected override void Update()
    {
        float t = Time.time / period;
        float phase = t - MathF.Floor(t);
        float x = MathF.Sin(t * MathF.PI * 2f) * width * 0.5f;
        // Zero at phase 0 and 1 and exactly height at phase 0.5 (4 * 0.5 * 0.5 = 1), so hops join
        // without a jump.
        float y = 4f * phase * (1f - phase) * height;
        transform.position = origin + new Vector3(x, y, 0f);
    }
}
