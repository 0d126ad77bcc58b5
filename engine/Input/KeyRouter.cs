namespace Bounce.Engine;

/// <summary>
/// Who gets this frame's key presses: a stack of focus scopes over a root scope (the pages under
/// every screen). A press goes to the topmost scope that wants its key, once; a scope opened this
/// frame blocks the keys it wants but does not hear them yet, so the press that opened a screen is
/// never also its answer. One router per runtime.
/// </summary>
public sealed class KeyRouter
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly InputState _input;
    private readonly Clock _clock;
    private readonly List<FocusScope> _stack = new();
    // The frame each key was last taken in, by key.
    private readonly int[] _takenIn;

    public KeyRouter(InputState input, Clock clock)
    {
        _input = input;
        _clock = clock;
        _takenIn = new int[KeyCount];
        Array.Fill(_takenIn, -1);
        Root = new FocusScope(this, "root", Array.Empty<KeyCode>(), false, null, -1) { IsOpen = true };
    }

    /// <summary>The pages under every screen: they hear a key no open scope wants.</summary>
    public FocusScope Root { get; }

    /// <summary>Open scopes above the root, lowest first.</summary>
    public IReadOnlyList<FocusScope> Open => _stack;
    public FocusScope? Top => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>
    /// Opens a scope on top. With no <paramref name="keys"/> it is modal (wants every key).
    /// <paramref name="blocksPointer"/> keeps presses off every canvas outside <paramref name="pointerRoot"/>.
    /// </summary>
    public FocusScope Push(string name, KeyCode[]? keys = null, bool blocksPointer = false, GameObject? pointerRoot = null)
    {
        var scope = new FocusScope(this, name, keys is { Length: > 0 } ? keys : null, blocksPointer, pointerRoot, _clock.frameCount) { IsOpen = true };
        _stack.Add(scope);
        return scope;
    }

    /// <summary>Closes <paramref name="scope"/> wherever it is on the stack; closing twice (or the root) does nothing.</summary>
    public void Pop(FocusScope? scope)
    {
        if (scope == null || ReferenceEquals(scope, Root) || !scope.IsOpen) return;
        scope.IsOpen = false;
        _stack.Remove(scope);
    }

    /// <summary>
    /// True once per frame for a press of <paramref name="key"/> this frame, when <paramref name="scope"/>
    /// is open, did not open this frame, and no scope above it wants the key. Taking consumes the press.
    /// </summary>
    public bool Take(FocusScope scope, KeyCode key)
    {
        if (!_input.GetKeyDown(key) || !Reaches(scope, key)) return false;
        int frame = _clock.frameCount;
        if (_takenIn[(int)key] == frame) return false;
        _takenIn[(int)key] = frame;
        return true;
    }

    /// <summary>
    /// A press of <paramref name="key"/> this frame that could reach <paramref name="scope"/>, without
    /// taking it: for listeners of one page that share a key (the tap and the main page's Space).
    /// </summary>
    public bool Pressed(FocusScope scope, KeyCode key) => _input.GetKeyDown(key) && Reaches(scope, key);

    /// <summary>Whether a press of <paramref name="key"/> this frame could still reach <paramref name="scope"/> (nothing is taken).</summary>
    public bool Reaches(FocusScope scope, KeyCode key)
    {
        if (!scope.IsOpen || scope.OpenedFrame == _clock.frameCount) return false;
        if (_takenIn[(int)key] == _clock.frameCount) return false;
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            var above = _stack[i];
            if (ReferenceEquals(above, scope)) return true;
            if (above.Wants(key)) return false;
        }
        return ReferenceEquals(scope, Root);
    }

    /// <summary>Whether a press on a canvas under <paramref name="canvasObject"/> may reach it now.</summary>
    public bool PointerReaches(GameObject canvasObject)
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            var s = _stack[i];
            if (!s.BlocksPointer) continue;
            return s.PointerRoot != null && !s.PointerRoot.IsDestroyed && IsUnder(canvasObject.transform, s.PointerRoot.transform);
        }
        return true;
    }

    /// <summary>Whether any scope blocks the pointer (hit tests then look at each canvas).</summary>
    public bool PointerBlocked
    {
        get
        {
            foreach (var s in _stack) if (s.BlocksPointer) return true;
            return false;
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
