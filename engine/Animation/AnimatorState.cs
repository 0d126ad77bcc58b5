/*
 * Represents a node of the controller's graph, pairing a clip with outgoing transitions that
 * Animator tries in the order they were added.
 */
namespace Bounce.Engine.Animation;

/// <summary>One state of a controller: the clip it plays and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        this.name = name; motion = clip; this.index = index;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    /// <summary>
    /// May be null: time still advances, nothing is sampled, and normalised time reads as 1.
    /// </summary>
    public AnimationClip? motion { get; set; }
    /// <summary>
    /// Multiplied with the animator's own speed, so 2 here and 0.5 there play at normal rate.
    /// </summary>
    public float speed = 1f;
    internal int index { get; }
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination ?? throw new ArgumentNullException(nameof(destination)));
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}
