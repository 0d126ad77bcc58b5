using Bounce.Engine;

namespace Bounce.Game.Ui;

/// <summary>Relay on a window page: tells the page controller that its animation opened or closed it.</summary>
public sealed class CloseEventHandler : Component
{
    public Page? page;

    public void OnOpened()
    {
        if (page == null) return;
        PageController.OnPageOpened(page.PageType);
        page.OnOpened();
    }

    public void OnClosed()
    {
        gameObject.SetActive(false);
        if (page != null) PageController.OnMainPageClosedEvent(page.PageType);
    }
}
