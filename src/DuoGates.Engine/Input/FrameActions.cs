namespace DuoGates.Engine.Input;

/// <summary>
/// The device-free input of one frame: a drag along x (-1 full left .. 1 full right, 0 none; the size is
/// the strength) and the actions pressed. A plain value, so a frame's input can be kept and fed back.
/// </summary>
public readonly record struct FrameActions(float Drag, InputActions Pressed)
{
    public bool Has(InputActions action) => (Pressed & action) != 0;
}
