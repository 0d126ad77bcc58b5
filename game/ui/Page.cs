using Bounce.Engine;

namespace Bounce.Game.Ui;

/// <summary>One full-screen page of the menu; the page controller opens and closes it.</summary>
public abstract class Page : Component
{
    public PageType pageType;

    public PageType PageType => pageType;

    public virtual void Init() { }
    public abstract void Open();
    public abstract void Close(bool immediately);
    public virtual void OnOpened() { }
    public virtual void OnClosed() { }
}
