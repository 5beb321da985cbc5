using System.Numerics;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Maps a point of the window (window points, top-left, y down) to the canvas (canvas units,
/// bottom-left, y up) through the same layout the interface is drawn with.
/// </summary>
public static class CanvasPoint
{
    /// <param name="point">The point in window points.</param>
    /// <param name="screen">The screen as fitted to the window's pixels.</param>
    /// <param name="windowHeightPoints">The window's height in points (fewer than pixels on a high-DPI display).</param>
    public static Vector2 FromWindow(Vector2 point, ScreenInfo screen, float windowHeightPoints)
    {
        ArgumentNullException.ThrowIfNull(screen);

        // A minimised window has no area: keep the mapping finite.
        float pixelsPerPoint = windowHeightPoints > 0 ? screen.PixelHeight / windowHeightPoints : 1f;
        var pixel = point * pixelsPerPoint;
        return new Vector2(pixel.X / screen.Scale, (screen.PixelHeight - pixel.Y) / screen.Scale);
    }
}
