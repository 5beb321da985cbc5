using System.Numerics;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Where the fixed-size game image sits in a window of any size: scaled uniformly to fit, centred,
/// with bars on the spare sides. Maps window pixels (top-left, y down) to game pixels (bottom-left, y up).
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int GameWidth, int GameHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        float scale = MathF.Min((float)windowWidth / gameWidth, (float)windowHeight / gameHeight);
        if (!(scale > 0))
        {
            // A minimised window has no area; keep the mapping finite.
            scale = 1;
        }

        float offsetX = (windowWidth - (gameWidth * scale)) * 0.5f;
        float offsetY = (windowHeight - (gameHeight * scale)) * 0.5f;
        return new Letterbox(offsetX, offsetY, scale, gameWidth, gameHeight);
    }

    public float Width => GameWidth * Scale;

    public float Height => GameHeight * Scale;

    public Vector2 WindowToGame(Vector2 window) =>
        new((window.X - OffsetX) / Scale, GameHeight - ((window.Y - OffsetY) / Scale));
}
