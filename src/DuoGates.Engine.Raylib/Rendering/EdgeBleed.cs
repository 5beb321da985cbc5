namespace DuoGates.Engine.Raylib;

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours. Pictures drawn with straight
/// alpha keep black in their clear pixels, and bilinear filtering would mix that black into every soft
/// edge as a dark fringe; with the colour bled outwards the edge only fades.
/// </summary>
internal static class EdgeBleed
{
    /// <summary>The pixels with bled edges, or the input itself when nothing is fully transparent.</summary>
    public static ReadOnlySpan<byte> Apply(ReadOnlySpan<byte> rgba, int width, int height) =>
        AnyClear(rgba) ? Bleed(rgba, width, height, new byte[rgba.Length]) : rgba;

    /// <summary>
    /// As the other overload, bleeding into <paramref name="scratch"/> (grown when too small) instead of a
    /// new array: pictures uploaded while the game plays then allocate nothing.
    /// </summary>
    public static ReadOnlySpan<byte> Apply(ReadOnlySpan<byte> rgba, int width, int height, ref byte[]? scratch)
    {
        if (!AnyClear(rgba))
        {
            return rgba;
        }

        if (scratch is null || scratch.Length < rgba.Length)
        {
            scratch = new byte[rgba.Length];
        }

        return Bleed(rgba, width, height, scratch.AsSpan(0, rgba.Length));
    }

    private static bool AnyClear(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] == 0)
            {
                return true;
            }
        }

        return false;
    }

    private static Span<byte> Bleed(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> bled)
    {
        rgba.CopyTo(bled);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int at = ((y * width) + x) * 4;
                if (rgba[at + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx;
                        int ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                        {
                            continue;
                        }

                        int near = ((ny * width) + nx) * 4;
                        if (rgba[near + 3] != 0)
                        {
                            r += rgba[near];
                            g += rgba[near + 1];
                            b += rgba[near + 2];
                            n++;
                        }
                    }
                }

                if (n > 0)
                {
                    bled[at] = (byte)(r / n);
                    bled[at + 1] = (byte)(g / n);
                    bled[at + 2] = (byte)(b / n);
                }
            }
        }

        return bled;
    }
}
