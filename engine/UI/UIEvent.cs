/*
 * Keeps callbacks for UI controls in two parallel classes, one invoked bare and one passing a
 * value. Both treat the listener array as immutable: adding, removing or clearing swaps in another
 * array, while Invoke reads the reference once and walks it in the order of adding.
 */
namespace Bounce.Engine.UI;

/// <summary>
/// A list of listeners without arguments. Invoking iterates a snapshot, so listeners may add or
/// remove listeners while it runs; a throwing listener is logged and the rest still run.
/// </summary>
public class UIEvent
{
    /// <summary>
    /// Elements must not be changed in place once the array is assigned here, because a running
    /// Invoke may still be walking it.
    /// </summary>
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        // Delegates compare by target and method, so a newly made delegate for the same method
        // matches. Only the first match goes: removing A from [A, B, A] gives i = 0 and leaves [B,
        // A].
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); if (Runtime.CurrentOrNull?.RethrowExceptions == true) throw; }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        // A listener removed during this pass is still called in it, and one added waits for the
        // next Invoke.
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            // With RethrowExceptions set on the current runtime, the exception leaves after being
            // logged and the remaining listeners are skipped.
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); if (Runtime.CurrentOrNull?.RethrowExceptions == true) throw; }
        }
    }
}
