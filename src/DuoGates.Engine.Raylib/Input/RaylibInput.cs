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
        frame.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        frame.PointerPosition = CanvasPoint.FromWindow(GetMousePosition(), _screen, GetScreenHeight());

        int pad = Gamepad.Active();
        float keys = (Down(KeyboardKey.Right) || Down(KeyboardKey.D) ? 1f : 0f) - (Down(KeyboardKey.Left) || Down(KeyboardKey.A) ? 1f : 0f);
        float stick = pad < 0 ? 0f : Gamepad.Drag(pad);
        float drag = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        frame.Actions = new FrameActions(drag, Keys() | PadButtons(pad) | Away());
    }

    private static bool Down(KeyboardKey key) => IsKeyDown(key);

    /// <summary>
    /// The keys pressed since the last frame, from raylib's queue: a tap shorter than a frame (a slow frame,
    /// a scripted key) still counts, where comparing key states between frames would miss it.
    /// </summary>
    private static InputActions Keys()
    {
        var actions = InputActions.None;
        bool alt = Down(KeyboardKey.LeftAlt) || Down(KeyboardKey.RightAlt);
        bool shift = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            actions |= (KeyboardKey)key switch
            {
                KeyboardKey.Tab => shift ? InputActions.FocusPrevious : InputActions.FocusNext,
                KeyboardKey.Right or KeyboardKey.Down => InputActions.FocusNext,
                KeyboardKey.Left or KeyboardKey.Up => InputActions.FocusPrevious,
                KeyboardKey.Enter or KeyboardKey.KpEnter => alt ? InputActions.Fullscreen : InputActions.Press,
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
