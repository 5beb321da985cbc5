using System.Numerics;

namespace DuoGates.Engine.Input;

/// <summary>The input of the current frame, sampled in phase 2. Pixels, origin bottom-left, y up.</summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private readonly DragFinger _finger = new();

    // What the game's hooks last saw held: a press or a release that happened while the world was paused
    // reaches the game as an edge on the first frame after it.
    private bool _heldForGame;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held (true on the frame it went down too).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public int TouchCount => _touches.Count;

    /// <summary>The drag and the actions as the devices gave them this frame.</summary>
    public FrameActions Sampled { get; private set; }

    /// <summary>
    /// The actions left for the game: those the interface used this frame (a focus move, a press of a
    /// button, a back that closed a panel) are taken out in phase 2.
    /// </summary>
    public InputActions Actions { get; private set; }

    public bool Has(InputActions action) => (Actions & action) != 0;

    /// <summary>The virtual finger of the drag action is down (the pointer is then that finger).</summary>
    public bool FingerHeld => _finger.Held;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touches.Count} touches");
        }

        return _touches[index];
    }

    /// <summary>
    /// Takes the sampled frame. A real pointer press wins over the drag; a drag that may not start a
    /// finger (the interface is navigating) is dropped, while a finger already down goes on.
    /// </summary>
    internal void Apply(InputFrame frame, float deltaSeconds, int screenWidth, int screenHeight, bool fingerMayStart)
    {
        var wasHeld = _heldForGame;
        Sampled = frame.Actions;
        Actions = frame.Actions.Pressed;
        float drag = frame.PointerHeld || (!_finger.Held && !fingerMayStart) ? 0f : frame.Actions.Drag;
        _finger.Update(drag, deltaSeconds, screenWidth, screenHeight);
        PointerPosition = _finger.Held ? _finger.Position : frame.PointerPosition;
        PointerHeld = _finger.Held || frame.PointerHeld;
        _heldForGame = PointerHeld;
        PointerDown = PointerHeld && !wasHeld;
        PointerUp = !PointerHeld && wasHeld;
        _touches.Clear();
        var touches = frame.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            _touches.Add(touches[i]);
        }
    }

    internal void Consume(InputActions actions) => Actions &= ~actions;

    /// <summary>A paused world: nothing held, nothing moving; the edges still reach the interface.</summary>
    internal void ApplyPaused(InputFrame frame)
    {
        _finger.Lift();
        var wasHeld = PointerHeld;
        Sampled = frame.Actions;
        Actions = frame.Actions.Pressed;
        PointerPosition = frame.PointerPosition;
        PointerHeld = frame.PointerHeld;
        PointerDown = PointerHeld && !wasHeld;
        PointerUp = !PointerHeld && wasHeld;
        _touches.Clear();
    }
}
