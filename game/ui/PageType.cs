namespace Bounce.Game.Ui;

/// <summary>The menu's pages; the values are what the page animators are given.</summary>
public enum PageType
{
    None = -1,
    Main = 0,
    Store = 1,
}
