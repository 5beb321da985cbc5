namespace DuoGates.Engine.UI;

/// Phase 2 of the frame: turns a press and release over one button into its click.
internal sealed class UIEventSystem
{
    private readonly World _world;

    public UIEventSystem(World world)
    {
        _world = world;
    }

    public void Dispatch()
    {
        _ = _world;
    }
}
