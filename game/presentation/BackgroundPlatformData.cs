using Bounce.Engine;

namespace Bounce.Game;

/// <summary>Bobbing state of one background skyline platform.</summary>
public class BackgroundPlatformData : Component
{
    public float movingSpeed;
    public float maxOffset = 1f;
    public float initialPlatformHeight;
    public float state;
    public float stateDelta;
    public int sign = 1;

    public void StartMovement() { }
}
