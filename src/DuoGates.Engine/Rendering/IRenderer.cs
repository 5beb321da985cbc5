namespace DuoGates.Engine.Rendering;

/// <summary>
/// The window backend, called in phase 11 of the frame. It walks the world's roots itself: 3D renderers on
/// active nodes first, then each canvas subtree in hierarchy order.
/// </summary>
public interface IRenderer
{
    void Draw(World world);
}
