namespace DuoGates.Engine.Animation;

/// <summary>
/// Phase 8 of the frame: advances every animator that is enabled on an active node, in the order they were
/// enabled. An animator enabled during the pass (by an event) first moves in the next frame.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _pass = [];

    public void Register(Animator animator) => _animators.Add(animator);

    public void Unregister(Animator animator) => _animators.Remove(animator);

    public void Advance(float dt)
    {
        _pass.Clear();
        _pass.AddRange(_animators);
        try
        {
            for (int i = 0; i < _pass.Count; i++)
            {
                var animator = _pass[i];

                // An event earlier in the pass may have switched this one off.
                if (animator.IsRegistered)
                {
                    animator.Advance(dt);
                }
            }
        }
        finally
        {
            _pass.Clear();
        }
    }
}
