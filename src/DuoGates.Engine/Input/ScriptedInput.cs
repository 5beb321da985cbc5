using System.Numerics;

namespace DuoGates.Engine.Input;

/// <summary>
/// Input driven by code, for tests and bots. Calls describe the state the next sampled frame sees:
/// a press then a release before any step is still seen as a press in one frame and a release in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Touch> _touches = [];
    private Vector2 _position;
    private bool _held;
    private bool _releasePending;
    private float _drag;
    private InputActions _actions;

    public void PointerPress(Vector2 p)
    {
        _position = p;
        _held = true;
        _releasePending = false;
    }

    public void PointerMove(Vector2 p) => _position = p;

    public void PointerRelease()
    {
        if (_held)
        {
            _releasePending = true;
        }
    }

    /// <summary>The drag of the sampled frames from now on (a held stick or key), until changed.</summary>
    public void SetDrag(float drag) => _drag = Math.Clamp(drag, -1f, 1f);

    /// <summary>Actions pressed in the next sampled frame only.</summary>
    public void PressActions(InputActions actions) => _actions |= actions;

    /// <summary>The touches of the sampled frames from now on, until replaced or cleared (set the phase each frame).</summary>
    public void SetTouches(params Touch[] touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>No touches from the next sampled frame on.</summary>
    public void ClearTouches() => _touches.Clear();

    public void Sample(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.PointerPosition = _position;
        if (!_releasePending)
        {
            frame.PointerHeld = _held;
        }
        else if (frame.PointerHeld)
        {
            frame.PointerHeld = false;
            _held = false;
            _releasePending = false;
        }
        else
        {
            // Pressed and released between two steps: show the press now, the release next frame.
            frame.PointerHeld = true;
        }

        frame.Actions = new FrameActions(_drag, _actions);
        _actions = InputActions.None;
        frame.ClearTouches();
        for (var i = 0; i < _touches.Count; i++)
        {
            frame.AddTouch(_touches[i]);
        }
    }
}
