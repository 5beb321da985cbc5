using DuoGates.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The desktop's devices mapped to the engine's input: the left mouse button is the primary pointer, mapped
/// through the interface's layout into canvas units (bottom-left, y up); the keys and the first gamepad
/// become the drag and the actions. No touches are reported: raylib mirrors the mouse as touch 0 and the game would
/// see one press twice.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private ScreenInfo _screen = new();
    private bool _wasAway;
    private bool _reportedHeld;
    private bool _releaseDue;

    internal RaylibInput()
    {
    }

    /// <summary>The screen the pointer is mapped onto: the attached world's.</summary>
    internal ScreenInfo Screen
    {
        get => _screen;
        set => _screen = value;
    }

    /// <summary>Report the window losing the focus or being minimised (a window driven by a command does not).</summary>
    public bool ReportFocusLoss { get; set; } = true;

    public void Sample(InputFrame frame)
    {
        frame.PointerHeld = Held();
        frame.PointerPosition = CanvasPoint.FromWindow(GetMousePosition(), _screen, GetScreenHeight());

        int pad = Gamepad.Active();
        float keys = (Down(KeyboardKey.Right) || Down(KeyboardKey.D) ? 1f : 0f) - (Down(KeyboardKey.Left) || Down(KeyboardKey.A) ? 1f : 0f);
        float stick = pad < 0 ? 0f : Gamepad.Drag(pad);
        float drag = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        frame.Actions = new FrameActions(drag, Keys() | PadButtons(pad) | Away());
    }

    private static bool Down(KeyboardKey key) => IsKeyDown(key);

    /// <summary>
    /// The left button as the frame sees it: a press and a release that both came since the last frame are a
    /// press now and a release on the next frame, and a release and a new press between two frames are a
    /// release now, so no click is lost however quick.
    /// </summary>
    private bool Held()
    {
        bool down = IsMouseButtonDown(MouseButton.Left);
        bool held;
        if (_releaseDue)
        {
            held = false;
            _releaseDue = false;
        }
        else if (!_reportedHeld && !down && WindowEvents.Presses > 0)
        {
            held = true;
            _releaseDue = true;
        }
        else if (_reportedHeld && down && WindowEvents.Releases > 0)
        {
            held = false;
        }
        else
        {
            held = down;
        }

        _reportedHeld = held;
        return held;
    }

    /// <summary>
    /// The keys pressed since the last frame, each an event: a tap shorter than a frame (a slow frame, a
    /// scripted key) still counts, and Enter is Alt+Enter only when Alt was held as Enter was struck.
    /// </summary>
    private static InputActions Keys()
    {
        var actions = InputActions.None;
        foreach (var press in WindowEvents.Keys)
        {
            actions |= press.Key switch
            {
                KeyboardKey.Tab => press.Shift ? InputActions.FocusPrevious : InputActions.FocusNext,
                KeyboardKey.Right or KeyboardKey.Down => InputActions.FocusNext,
                KeyboardKey.Left or KeyboardKey.Up => InputActions.FocusPrevious,
                KeyboardKey.Enter or KeyboardKey.KpEnter => press.Alt ? InputActions.Fullscreen : InputActions.Press,
                KeyboardKey.Space => InputActions.Press,
                KeyboardKey.F11 => InputActions.Fullscreen,
                KeyboardKey.Escape => InputActions.Back,
                KeyboardKey.P => InputActions.Pause,
                KeyboardKey.Minus or KeyboardKey.KpSubtract => InputActions.VolumeDown,
                KeyboardKey.Equal or KeyboardKey.KpAdd => InputActions.VolumeUp,
                _ => InputActions.None,
            };
        }

        return actions;
    }

    private static InputActions PadButtons(int pad)
    {
        if (pad < 0)
        {
            return InputActions.None;
        }

        var actions = InputActions.None;
        if (Gamepad.Pressed(pad, GamepadButton.RightFaceDown))
        {
            actions |= InputActions.Press;
        }

        if (Gamepad.Pressed(pad, GamepadButton.RightFaceRight))
        {
            actions |= InputActions.Back;
        }

        if (Gamepad.Pressed(pad, GamepadButton.MiddleRight))
        {
            actions |= InputActions.Pause;
        }

        if (Gamepad.Pressed(pad, GamepadButton.LeftFaceDown) || Gamepad.Pressed(pad, GamepadButton.LeftFaceRight))
        {
            actions |= InputActions.FocusNext;
        }

        if (Gamepad.Pressed(pad, GamepadButton.LeftFaceUp) || Gamepad.Pressed(pad, GamepadButton.LeftFaceLeft))
        {
            actions |= InputActions.FocusPrevious;
        }

        return actions;
    }

    /// <summary>The edge of the window going out of use: focus gone or minimised.</summary>
    private InputActions Away()
    {
        bool away = !IsWindowFocused() || IsWindowMinimized();
        bool lost = away && !_wasAway;
        _wasAway = away;
        return lost && ReportFocusLoss ? InputActions.FocusLost : InputActions.None;
    }
}
