using Bounce.Engine.UI;

namespace Tarnix.Spread;

/// <summary>The promotion screen the spread manager opens; closing it sends "ScreenDismissed" with itself.</summary>
public interface ISpreadViewScreen
{
    void Setup(Sprite? cover);
}
