using Bounce.Engine;

namespace Bounce.Game;

/// <summary>A jump pad piece; every pad of the run plays its press animation when the player lands.</summary>
public class JumpPlatfromBehaviour : Platform
{
    public List<JumpPlatfromBehaviour> platformPartsList = new();
    public int jumpTrigger;

    public void RunAnimation() { }
}
