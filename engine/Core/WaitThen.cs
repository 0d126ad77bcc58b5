using System.Collections;

namespace Bounce.Engine;

/// <summary>
/// A routine body that yields one wait, then runs an action: kept by its owner and started again
/// and again, it allocates nothing, where a written-out routine makes a new body each start.
/// </summary>
public sealed class WaitThen : IEnumerator
{
    private readonly Action _then;
    private object? _wait;
    private bool _waited;

    public WaitThen(Action then) { _then = then; }

    /// <summary>Ready to start again, waiting on <paramref name="wait"/> (any yield value) first.</summary>
    public WaitThen Begin(object? wait)
    {
        _wait = wait;
        _waited = false;
        return this;
    }

    public object? Current => _wait;

    public bool MoveNext()
    {
        if (!_waited) { _waited = true; return true; }
        _then();
        return false;
    }

    public void Reset() => _waited = false;
}
