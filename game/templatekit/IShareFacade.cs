namespace Bounce.Game.TemplateKit;

/// <summary>The share facade, registered as a runtime service (<c>rt.SetService&lt;IShareFacade&gt;(…)</c>).</summary>
public interface IShareFacade
{
    /// <summary>Shares the game's standard message.</summary>
    void ShareGame();
}
