using DuoGates.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The desktop's input: the left mouse button is the primary pointer, mapped through the interface's
/// layout into canvas units (bottom-left, y up). No touches are reported: raylib mirrors the mouse as
/// touch 0 and the game would see one press twice. Holding Left/A or Right/D drags a virtual finger
/// instead of the mouse.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly KeyboardDrag _keyboard = new();
    private ScreenInfo _screen = new();

    internal RaylibInput()
    {
    }

    /// <summary>The screen the pointer is mapped onto: the attached world's.</summary>
    internal ScreenInfo Screen
    {
        get => _screen;
        set => _screen = value;
    }

    public void Sample(InputFrame frame)
    {
        bool left = IsKeyDown(KeyboardKey.Left) || IsKeyDown(KeyboardKey.A);
        bool right = IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.D);
        bool mouseHeld = IsMouseButtonDown(MouseButton.Left);

        // A mouse press takes over; the keyboard finger restarts from the centre afterwards.
        _keyboard.Update(left && !mouseHeld, right && !mouseHeld, MathF.Min(GetFrameTime(), 1f / 3f), _screen.Width, _screen.Height);
        if (_keyboard.Held)
        {
            frame.PointerHeld = true;
            frame.PointerPosition = _keyboard.Position;
            return;
        }

        frame.PointerHeld = mouseHeld;
        frame.PointerPosition = CanvasPoint.FromWindow(GetMousePosition(), _screen, GetScreenHeight());
    }
}
