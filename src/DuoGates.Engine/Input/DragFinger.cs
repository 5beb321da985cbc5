using System.Numerics;

namespace DuoGates.Engine.Input;

/// <summary>
/// Turns the drag action into a virtual finger, so keys and sticks play through the same pointer path as
/// a mouse: a drag presses the finger at the centre of the screen and slides it that way, faster the
/// stronger the drag, clamped to the screen like a real finger. Turning the drag round lifts the finger for
/// one frame and presses it again at the centre, so the new way counts at once; no drag lifts it.
/// </summary>
internal sealed class DragFinger
{
    /// <summary>Half the reference width per second at full strength: a portrait screen's edge is reached after a one-second hold.</summary>
    public const float SpeedInWidthsPerSecond = 0.5f;

    private int _way;

    public bool Held { get; private set; }

    public Vector2 Position { get; private set; }

    public void Lift()
    {
        Held = false;
        _way = 0;
    }

    public void Update(float drag, float deltaSeconds, int screenWidth, int screenHeight)
    {
        int way = Math.Sign(drag);
        if (way == 0 || (Held && way != _way))
        {
            Lift();
            return;
        }

        if (!Held)
        {
            Held = true;
            _way = way;
            Position = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
            return;
        }

        float x = Position.X + (drag * SpeedInWidthsPerSecond * ScreenInfo.ReferenceWidth * deltaSeconds);
        Position = new Vector2(Math.Clamp(x, 0, screenWidth), Position.Y);
    }
}
