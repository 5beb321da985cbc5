namespace DuoGates.Engine.Animation;

/// <summary>
/// The shared description of a state machine: states (the first is the default) and transitions, checked in
/// the order they were added. Animators that use it keep their own parameters and time.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddState(string name, AnimationClip clip, int speedParameter = 0)
    {
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"the controller already has a state '{name}'", nameof(name));
        }

        var state = new AnimatorState(name, clip, speedParameter);
        _states.Add(state);
        return state;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (FindState(transition.To) is null || (transition.From is { } from && FindState(from) is null))
        {
            throw new ArgumentException(
                $"transition {transition.From ?? "any"} -> {transition.To} names a state the controller lacks",
                nameof(transition));
        }

        _transitions.Add(transition);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }

        return null;
    }
}
