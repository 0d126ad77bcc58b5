using Bounce.Engine;
using Tarnix.Manager;
using Bounce.Game.TemplateKit;

namespace Bounce.App.Game;

/// <summary>
/// Sharing on the desktop: the game's share text goes to the clipboard (when there is a window),
/// the player is told so, and the shares are counted.
/// </summary>
internal sealed class DesktopShare : IShareFacade
{
    private readonly bool _window;

    public DesktopShare(bool window) { _window = window; }

    public int Shares { get; private set; }

    public void ShareGame()
    {
        var text = WordTable.Get("share.message");
        if (_window) Raylib_cs.Raylib.SetClipboardText(text);
        Shares++;
        Log.Info($"Share {Shares}: {(_window ? "the share text is on the clipboard" : "no clipboard without a window")}.");
        GameEvent.ToastPoped?.Invoke(WordTable.Get(_window ? "share.copied" : "share.done"));
    }
}
