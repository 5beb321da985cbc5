using System.Numerics;

namespace DuoGates.Engine.Input;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame: the raw pointer (position and whether a
/// button is held) and the touches. The world turns held/not-held into down and up edges.
/// </summary>
public sealed class InputFrame
{
    private readonly List<Touch> _touches = [];

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The drag and the actions of this frame; empty at the start of each frame.</summary>
    public FrameActions Actions { get; set; }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void ClearTouches() => _touches.Clear();
}
