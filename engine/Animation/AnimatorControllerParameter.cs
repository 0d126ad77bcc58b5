namespace Bounce.Engine.Animation;

public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        this.name = name; this.type = type; this.defaultValue = defaultValue;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    /// <summary>Default as a number: floats as they are, ints rounded, bools and triggers 0 or 1.</summary>
    public float defaultValue { get; }
}
