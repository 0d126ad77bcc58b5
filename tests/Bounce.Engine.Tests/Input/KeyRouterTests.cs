/*
 * Drives a KeyRouter frame by frame and checks which of its focus scopes may take a press. The
 * router stands on a bare InputState and Clock, which Frame moves on together; only the pointer
 * test needs a Runtime and uses its Keys. Push opens a scope above the others and Close removes
 * it, while Root lies beneath them all. Pressed only looks at a press, whereas Take claims it, and
 * it can be claimed once.
 */
namespace Bounce.Engine.Tests.Input;

/// <summary>Who hears a key press: the topmost open scope that wants it, once, and never the scope it opened.</summary>
public sealed class KeyRouterTests
{
    private readonly InputState _input = new();
    private readonly Clock _clock = new();
    private readonly KeyRouter _keys;

    public KeyRouterTests() => _keys = new KeyRouter(_input, _clock);

    /// <summary>The next frame, with <paramref name="key"/> pressed in it.</summary>
    private void Frame(KeyCode key = KeyCode.None)
    {
        // The releases get a frame end of their own, so a key pressed in the last frame counts as
        // newly pressed again; tests press the same key in two frames running. The frame count
        // moves on before the press, which therefore belongs to the new frame.
        _input.EndFrame();
        foreach (var k in Enum.GetValues<KeyCode>()) _input.ReleaseKey(k);
        _input.EndFrame();
        _clock.frameCount++;
        if (key != KeyCode.None) _input.PressKey(key);
    }

    [Fact]
    public void A_press_is_taken_once_and_only_in_its_frame()
    {
        Frame(KeyCode.Escape);
        Assert.True(_keys.Root.Pressed(KeyCode.Escape)); // heard, not taken
        Assert.True(_keys.Root.Take(KeyCode.Escape));
        Assert.False(_keys.Root.Take(KeyCode.Escape));
        Assert.False(_keys.Root.Pressed(KeyCode.Escape));
        // Without a key, Frame releases every key and presses none, so there is no press to take.
        Frame();
        Assert.False(_keys.Root.Take(KeyCode.Escape)); // held, not pressed again
        Frame(KeyCode.Escape);
        Assert.True(_keys.Root.Take(KeyCode.Escape));
    }

    // The stack from the bottom: each scope's keys ("*" modal); who gets Escape, Enter and Left.
    [Theory]
    [InlineData("*", "dialog", "dialog", "dialog")]
    [InlineData("*,*", "top", "top", "top")]
    [InlineData("Escape", "dialog", "root", "root")]
    [InlineData("*,Left", "bottom", "bottom", "top")]
    [InlineData("Escape,Enter", "bottom", "top", "root")]
    public void The_topmost_scope_that_wants_a_key_gets_it(string stack, string escape, string enter, string left)
    {
        // For "*,Left" the top scope wants Left alone, so Escape and Enter fall through to the
        // modal bottom one. For "Escape,Enter" neither scope wants Left, and it falls to the root.
        var layers = stack.Split(',');
        var scopes = new List<(string name, FocusScope scope)> { ("root", _keys.Root) };
        for (int i = 0; i < layers.Length; i++)
        {
            string name = layers.Length == 1 ? "dialog" : i == 0 ? "bottom" : "top";
            // Null keys make a scope modal: it wants every key and lets none through.
            var keys = layers[i] == "*" ? null : new[] { Enum.Parse<KeyCode>(layers[i]) };
            scopes.Add((name, _keys.Push(name, keys)));
        }
        foreach (var (key, expected) in new[] { (KeyCode.Escape, escape), (KeyCode.Enter, enter), (KeyCode.Left, left) })
        {
            Frame(key);
            // Asked from the bottom up, as components run in any order: only the owner takes it.
            var takers = scopes.Where(s => s.scope.Take(key)).Select(s => s.name).ToList();
            // Comparing the whole list also catches a key taken twice or by nobody.
            Assert.Equal(new[] { expected }, takers);
        }
    }

    [Fact]
    public void The_press_that_opens_a_scope_is_not_its_answer_and_reaches_nothing_under_it()
    {
        // The press comes before the Push, in the same frame. The new scope may not take it, and
        // being modal it keeps it from the root too, so a fresh press is needed.
        Frame(KeyCode.Enter);
        var dialog = _keys.Push("dialog");
        Assert.False(dialog.Take(KeyCode.Enter));
        Assert.False(_keys.Root.Take(KeyCode.Enter));
        Frame(KeyCode.Enter);
        Assert.True(dialog.Take(KeyCode.Enter));
    }

    [Fact]
    public void A_scope_that_closes_gives_the_keys_back_and_a_key_it_took_stays_taken_this_frame()
    {
        var under = _keys.Push("under");
        var top = _keys.Push("top");
        Frame(KeyCode.Escape);
        Assert.False(under.Take(KeyCode.Escape));
        Assert.True(top.Take(KeyCode.Escape));
        top.Close();
        top.Close(); // twice is harmless
        Assert.False(under.Take(KeyCode.Escape)); // one press closes one screen
        Assert.False(top.Take(KeyCode.Escape));
        Frame(KeyCode.Escape);
        Assert.True(under.Take(KeyCode.Escape));
        Assert.Same(under, _keys.Top);
        under.Close();
        // Top leaves the root out: it is null once the pushed scopes are closed, though the root
        // still takes keys.
        Assert.Null(_keys.Top);
        _keys.Pop(_keys.Root); // the root stays
        Frame(KeyCode.Escape);
        Assert.True(_keys.Root.Take(KeyCode.Escape));
    }

    [Fact]
    public void A_scope_closed_under_another_leaves_the_order_of_the_rest()
    {
        var a = _keys.Push("a");
        var b = _keys.Push("b");
        var c = _keys.Push("c");
        b.Close();
        // Open lists the pushed scopes from the bottom up, without the root.
        Assert.Equal(new[] { a, c }, _keys.Open);
        Frame(KeyCode.Enter);
        Assert.False(a.Take(KeyCode.Enter));
        Assert.True(c.Take(KeyCode.Enter));
    }

    [Fact]
    public void Only_the_topmost_pointer_blocking_scope_decides_which_canvases_take_presses()
    {
        using var rt = new Runtime();
        var page = new GameObject("Page");
        var overlay = new GameObject("Overlay");
        var button = new GameObject("Button");
        button.transform.SetParent(overlay.transform, false);
        var keys = rt.Keys;
        Assert.False(keys.PointerBlocked);
        keys.Push("dialog"); // keys only
        Assert.True(keys.PointerReaches(page));

        var pending = keys.Push("advert", blocksPointer: true); // asked of the host: nothing takes a press
        Assert.True(keys.PointerBlocked);
        Assert.False(keys.PointerReaches(page));
        Assert.False(keys.PointerReaches(overlay));

        // The topmost blocking scope decides alone, so the rootless one beneath no longer stops
        // everything. The button is reached because it is a child of the overlay.
        var shown = keys.Push("overlay", blocksPointer: true, pointerRoot: overlay);
        Assert.False(keys.PointerReaches(page));
        Assert.True(keys.PointerReaches(button));

        shown.Close();
        pending.Close();
        // The "dialog" scope is still open here, but it was pushed without blocksPointer and so
        // does not count.
        Assert.False(keys.PointerBlocked);
        Assert.True(keys.PointerReaches(page));
    }
}
