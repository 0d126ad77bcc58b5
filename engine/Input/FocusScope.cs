namespace Bounce.Engine;

/// <summary>
/// A screen's claim on the keyboard (and, for some, the pointer) while it is open: pushed on the
/// runtime's <see cref="KeyRouter"/> as it opens, popped as it closes. A modal scope wants every key,
/// so nothing under it hears one; others name the keys they want and let the rest through.
/// </summary>
public sealed class FocusScope
{
    private readonly KeyRouter _router;
    private readonly KeyCode[]? _keys;

    internal FocusScope(KeyRouter router, string name, KeyCode[]? keys, bool blocksPointer, GameObject? pointerRoot, int openedFrame)
    {
        _router = router;
        Name = name;
        _keys = keys;
        BlocksPointer = blocksPointer;
        PointerRoot = pointerRoot;
        OpenedFrame = openedFrame;
    }

    public string Name { get; }
    /// <summary>On the router's stack (the root scope always is).</summary>
    public bool IsOpen { get; internal set; }
    public bool IsModal => _keys == null;
    /// <summary>
    /// While this scope is the topmost one that blocks the pointer, presses reach only canvases under
    /// <see cref="PointerRoot"/> (none when it is null: a view waiting for its host).
    /// </summary>
    public bool BlocksPointer { get; }
    public GameObject? PointerRoot { get; }
    /// <summary>The frame it opened in: the key press that opened it is not its answer.</summary>
    internal int OpenedFrame { get; }

    public bool Wants(KeyCode key)
    {
        if (_keys == null) return true;
        foreach (var k in _keys) if (k == key) return true;
        return false;
    }

    /// <summary>This frame's press of <paramref name="key"/>, for this scope, once (see <see cref="KeyRouter.Take"/>).</summary>
    public bool Take(KeyCode key) => _router.Take(this, key);

    /// <summary>This frame's press of <paramref name="key"/>, for this scope, without taking it (see <see cref="KeyRouter.Pressed"/>).</summary>
    public bool Pressed(KeyCode key) => _router.Pressed(this, key);

    /// <summary>Leaves the router; a second call does nothing.</summary>
    public void Close() => _router.Pop(this);

    public override string ToString() => Name;
}
