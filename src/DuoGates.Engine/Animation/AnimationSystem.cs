namespace DuoGates.Engine.Animation;

/// Phase 8 of the frame: advances every enabled animator and fires its clip events.
internal sealed class AnimationSystem
{
    public void Advance(float dt)
    {
        _ = dt;
    }
}
