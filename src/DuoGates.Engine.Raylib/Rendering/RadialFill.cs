using System.Numerics;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The outline of a clockwise 360° fill of a rectangle: a fan around the centre whose rim runs along
/// the rectangle's edges, so a partly filled image is cut like a pie, not rounded.
/// </summary>
internal static class RadialFill
{
    /// <summary>The rim has the start point, up to four corners and the end point.</summary>
    public const int MaxRimPoints = 6;

    /// <summary>
    /// Writes the rim points of the filled part in the unit square (x right, y up, centre 0.5/0.5),
    /// in clockwise order, and returns how many. <paramref name="origin"/> 0 starts at the top,
    /// 1 right, 2 bottom, 3 left.
    /// </summary>
    public static int Rim(float fillAmount, int origin, Span<Vector2> into)
    {
        float fill = Math.Clamp(fillAmount, 0, 1);
        if (fill <= 0)
        {
            return 0;
        }

        float start = (((origin % 4) + 4) % 4) * 90f;
        float end = start + (fill * 360f);
        int count = 0;
        into[count++] = OnEdge(start);

        // Corners sit at 45° plus quarter turns, clockwise from the top.
        float corner = (MathF.Floor((start - 45f) / 90f) * 90f) + 45f;
        while (corner <= start)
        {
            corner += 90f;
        }

        for (; corner < end; corner += 90f)
        {
            into[count++] = OnEdge(corner);
        }

        into[count++] = OnEdge(end);
        return count;
    }

    private static Vector2 OnEdge(float degreesClockwiseFromTop)
    {
        float radians = degreesClockwiseFromTop * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Sin(radians), MathF.Cos(radians));
        float reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + (direction * reach);
    }
}
