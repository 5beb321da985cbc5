namespace DuoGates.Engine.Physics;

/// Phase 4 of the frame: integrates rigid bodies and reports new trigger overlaps.
internal sealed class PhysicsSystem
{
    private readonly World _world;

    public PhysicsSystem(World world)
    {
        _world = world;
    }

    public void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
