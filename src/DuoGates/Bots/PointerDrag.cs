using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Input;

namespace DuoGates.Bots;

/// Turns "drag left / right / not at all" into presses and moves: a drag is measured from where it
/// was pressed, so a change of direction is a release and a fresh press.
public sealed class PointerDrag
{
    private const float Reach = 140f;
    private int _direction;
    private bool _pressed;
    private Vector2 _pressPoint;
    private bool _moveNext;
    private bool _justPressed;

    public int Direction => _direction;

    /// -1 drags left, +1 drags right, 0 lets go.
    public void Hold(ScriptedInput input, int direction)
    {
        if (direction == _direction && (_pressed || direction == 0))
        {
            return;
        }

        if (_pressed)
        {
            input.PointerRelease();
            _pressed = false;
            _direction = 0;
            return; // press again on the next frame, so this frame shows the release
        }

        if (direction == 0)
        {
            _direction = 0;
            return;
        }

        var screen = Platform.Screen;
        _pressPoint = new Vector2(screen.Width * 0.5f, screen.Height * 0.3f);
        input.PointerPress(_pressPoint);
        _pressed = true;
        _direction = direction;
        _moveNext = true;
        _justPressed = true;
    }

    /// Called every frame after Hold: the frame after a press moves the pointer sideways.
    public void Advance(ScriptedInput input)
    {
        var pressedThisFrame = _justPressed;
        _justPressed = false;
        if (pressedThisFrame)
        {
            return; // the press frame must see the press point, or the drag is measured from the wrong place
        }

        if (_pressed && _moveNext)
        {
            input.PointerMove(_pressPoint + new Vector2(Reach * _direction, 0));
            _moveNext = false;
        }
    }

    public void Release(ScriptedInput input)
    {
        if (_pressed)
        {
            input.PointerRelease();
        }

        _pressed = false;
        _direction = 0;
        _moveNext = false;
    }
}
