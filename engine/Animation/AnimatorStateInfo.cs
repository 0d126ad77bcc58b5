namespace Bounce.Engine.Animation;

public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, bool loop)
    {
        this.shortNameHash = shortNameHash; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop;
    }

    public int shortNameHash { get; }
    /// <summary>Time in the state over its clip length; above 1 for a looping state after its first cycle.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public bool loop { get; }
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
