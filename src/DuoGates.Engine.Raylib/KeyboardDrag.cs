using System.Numerics;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Lets the game be played without a mouse: holding left or right presses a virtual finger at the
/// centre of the screen and slides it steadily that way, clamped to the screen like a real finger;
/// letting go lifts it.
/// </summary>
internal sealed class KeyboardDrag
{
    /// <summary>Half the reference width per second: a portrait screen's edge is reached after a one-second hold.</summary>
    public const float SpeedInWidthsPerSecond = 0.5f;

    public bool Held { get; private set; }

    public Vector2 Position { get; private set; }

    public void Update(bool left, bool right, float deltaSeconds, int screenWidth, int screenHeight)
    {
        if (!left && !right)
        {
            Held = false;
            return;
        }

        if (!Held)
        {
            Held = true;
            Position = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
            return;
        }

        int direction = (right ? 1 : 0) - (left ? 1 : 0);
        float x = Position.X + (direction * SpeedInWidthsPerSecond * ScreenInfo.ReferenceWidth * deltaSeconds);
        Position = new Vector2(Math.Clamp(x, 0, screenWidth), Position.Y);
    }
}
