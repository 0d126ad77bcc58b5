using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Tests.Physics;

/// <summary>A runtime with helpers to build a floor and a ball and to run whole fixed steps.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;
    public readonly Runtime Rt;

    public PhysicsScene()
    {
        Rt = new Runtime { RethrowExceptions = true };
    }

    public PhysicsWorld2D World => Runtime.Current.Physics;
    public long StepIndex => Rt.Clock.fixedStepCount;

    /// <summary>A static box whose top edge is at <paramref name="top"/>.</summary>
    public (GameObject go, BoxCollider2D box, Recorder log) Floor(float x = 0f, float top = 0f, float width = 10f, string name = "Floor")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, 1f);
        return (go, box, go.AddComponent<Recorder>());
    }

    public (GameObject go, Rigidbody2D rb, CircleCollider2D circle, Recorder log) Ball(float x = 0f, float y = 2f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0f);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        var rb = go.AddComponent<Rigidbody2D>();
        return (go, rb, circle, go.AddComponent<Recorder>());
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Rt.Tick(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing after <paramref name="max"/> steps.</summary>
    public void StepUntil(Func<bool> done, int max = 500)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return;
            Rt.Tick(Dt);
        }
        Assert.Fail($"Condition not reached within {max} steps.");
    }

    public void Dispose() => Rt.Dispose();
}

/// <summary>Writes every contact callback as "kind:other" and lets a test hook into them.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Events = new();
    public Action<Collision2D>? Entered;
    public Action<Collider2D>? TriggerEntered;

    public int Count(string prefix)
    {
        int n = 0;
        foreach (var e in Events) if (e.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    protected internal override void OnCollisionEnter2D(Collision2D c) { Events.Add("enter:" + c.collider.name); Entered?.Invoke(c); }
    protected internal override void OnCollisionStay2D(Collision2D c) { Events.Add("stay:" + c.collider.name); }
    protected internal override void OnCollisionExit2D(Collision2D c) { Events.Add("exit:" + c.collider.name); }
    protected internal override void OnTriggerEnter2D(Collider2D other) { Events.Add("tenter:" + other.name); TriggerEntered?.Invoke(other); }
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("texit:" + other.name);
}

/// <summary>Calls an action in every FixedUpdate (before that step's physics).</summary>
internal sealed class FixedDriver : Component
{
    public Action? Tick;
    protected internal override void FixedUpdate() => Tick?.Invoke();
}
