using Bounce.Engine;

namespace Bounce.Game.Ui;

/// <summary>Relay on the main pages' animator: reports a main page opened or closed.</summary>
public sealed class CloseEventMainHandler : Component
{
    public void OnOpened(PageType type) => PageController.OnMainPageOpenedEvent(type);
    public void OnClosed(PageType type) => PageController.OnMainPageClosedEvent(type);
}
