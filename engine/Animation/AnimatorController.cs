/*
 * Holds the graph that animators play: parameters, states and the transitions open from any state.
 * Setup code adds parameters and states, then links the states; an Animator copies parameter
 * hashes and types when the controller is assigned, so parameters belong before that. Playback
 * position and current values are kept by each Animator, not here.
 */
namespace Bounce.Engine.Animation;

/// <summary>States, transitions and parameters built in code and shared by every animator that uses them.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _any = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();

    public AnimatorController(string name = "Controller") { this.name = name; }

    public string name { get; }
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _any;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    /// <summary>The state entered on enable; the first added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>
    /// Names must be unique within the controller; a duplicate throws before anything is added.
    /// </summary>
    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].name == parameterName) throw new ArgumentException($"Parameter '{parameterName}' already exists in '{name}'.");
        var p = new AnimatorControllerParameter(parameterName, type, defaultValue);
        _parameters.Add(p);
        return p;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        if (FindState(stateName) != null) throw new ArgumentException($"State '{stateName}' already exists in '{name}'.");
        // The index is the state's position in the list, which animators use to find its cached
        // targets. States are only appended, so it stays valid.
        var s = new AnimatorState(stateName, clip, _states.Count);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        // A null destination throws here rather than later, when the transition is taken.
        var t = new AnimatorStateTransition(destination ?? throw new ArgumentNullException(nameof(destination)));
        _any.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == stateName) return _states[i];
        return null;
    }

    /// <summary>
    /// Returns the first state added with that hash, or null when there is none.
    /// </summary>
    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].nameHash == nameHash) return _states[i];
        return null;
    }
}
