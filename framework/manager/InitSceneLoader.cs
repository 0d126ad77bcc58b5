using Bounce.Engine;

namespace Tarnix.Manager;

/// <summary>Loads the game scene once the start scene has run its first frame.</summary>
public sealed class InitSceneLoader : Component
{
    public string sceneName = "Game";

    protected override void Start() => Runtime.Current.Scenes.LoadScene(sceneName);
}
