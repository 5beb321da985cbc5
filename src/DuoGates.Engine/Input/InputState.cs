using System.Numerics;

namespace DuoGates.Engine.Input;

/// <summary>The input of the current frame, sampled in phase 2. Pixels, origin bottom-left, y up.</summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held (true on the frame it went down too).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touches.Count} touches");
        }

        return _touches[index];
    }

    internal void Apply(InputFrame frame)
    {
        var wasHeld = PointerHeld;
        PointerPosition = frame.PointerPosition;
        PointerHeld = frame.PointerHeld;
        PointerDown = PointerHeld && !wasHeld;
        PointerUp = !PointerHeld && wasHeld;
        _touches.Clear();
        var touches = frame.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            _touches.Add(touches[i]);
        }
    }
}
