using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Animation;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;

namespace Bounce.Game.World;

/// <summary>A pooled marker standing in the course at x = a score; passing it plays its animation.</summary>
public sealed class ScorePointer : Component
{
    private static readonly int PassedHash = Animator.StringToHash(AnimatorParameters.OnPassed);

    public Animator? animator;
    public TextLabel3D? scoreText;
    public int animationHash = PassedHash;

    public void Initialize(string textToDisplay, float xPosition)
    {
        transform.position = new Vector3(xPosition, 0f, 0f);
        if (scoreText != null) scoreText.text = textToDisplay;
        animationHash = PassedHash;
    }

    public void RunPassedAnimation() => animator?.SetTrigger(animationHash);
}
