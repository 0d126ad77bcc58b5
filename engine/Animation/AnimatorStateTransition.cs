namespace Bounce.Engine.Animation;

/// <summary>A move to <see cref="destinationState"/> once every condition holds (and the exit time has passed, if set).</summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) { destinationState = destination; }

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    public bool hasExitTime;
    /// <summary>Normalised time of the source state (1 = its end) from which the transition may fire.</summary>
    public float exitTime = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it is already in.</summary>
    public bool canTransitionToSelf;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    /// <summary>Fluent form: fires when the trigger is set (and consumes it).</summary>
    public AnimatorStateTransition WhenTrigger(string trigger) => AddCondition(AnimatorConditionMode.If, 0f, trigger);
    public AnimatorStateTransition WhenBool(string parameter, bool value) => AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorStateTransition WhenInt(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorStateTransition AtExitTime(float normalizedTime = 1f) { hasExitTime = true; exitTime = normalizedTime; return this; }
}
