namespace DuoGates.Window.Tests.Game;

/// <summary>Colour classes and region counts for reading the game's pictures (image pixels, top-left origin).</summary>
internal static class ShotPixels
{
    /// <summary>Text and icons drawn in white or near it.</summary>
    public static bool IsLight((byte R, byte G, byte B, byte A) p) => Math.Min(p.R, Math.Min(p.G, p.B)) >= 200;

    public static bool IsWhite((byte R, byte G, byte B, byte A) p) => Math.Min(p.R, Math.Min(p.G, p.B)) >= 235;

    /// <summary>The open sky above the track.</summary>
    public static bool IsSky((byte R, byte G, byte B, byte A) p) => p.B > 230 && p.G > 180;

    /// <summary>The coin and the score numbers.</summary>
    public static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G > 130 && p.G < 210 && p.B < 110;

    /// <summary>The left runner's orange: red with more green than blue, unlike the red gates.</summary>
    public static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 100 && p.R > p.G * 1.8 && p.G > p.B + 8;

    /// <summary>The right runner's blue (the blue gates share it).</summary>
    public static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 100 && p.B > p.R * 2.5 && p.B > p.G * 1.3;

    /// <summary>A red gate panel: red with as little green as blue.</summary>
    public static bool IsRedPanel((byte R, byte G, byte B, byte A) p) => p.R > 90 && p.G < 60 && p.B < 60 && Math.Abs(p.G - p.B) < 10;

    /// <summary>The multiplier platforms' green.</summary>
    public static bool IsPlatformGreen((byte R, byte G, byte B, byte A) p) => p.G > 180 && p.R < 90 && p.B < 90;

    /// <summary>Pixels of the class inside the box [x0, x1) x [y0, y1).</summary>
    public static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(image[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Runs of the class along a row between x0 and x1, as first and last x.</summary>
    public static List<(int First, int Last)> RowRuns(PngImage image, int y, int x0, int x1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int x = x0; x <= x1; x++)
        {
            bool hit = x < x1 && test(image[x, y]);
            if (hit && start < 0)
            {
                start = x;
            }
            else if (!hit && start >= 0)
            {
                runs.Add((start, x - 1));
                start = -1;
            }
        }

        return runs;
    }

    /// <summary>Runs of the class down a column between y0 and y1, as first and last y.</summary>
    public static List<(int First, int Last)> ColumnRuns(PngImage image, int x, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int y = y0; y <= y1; y++)
        {
            bool hit = y < y1 && test(image[x, y]);
            if (hit && start < 0)
            {
                start = y;
            }
            else if (!hit && start >= 0)
            {
                runs.Add((start, y - 1));
                start = -1;
            }
        }

        return runs;
    }

    /// <summary>
    /// The pills of the top bar: on the row of the bar's middle (the row in the top twelfth with most pixels unlike
    /// the backdrop in the top-left corner, which the bar leaves free), every stretch of at least 60
    /// pixels unlike it, with the rows it spans. The backdrop is the sky, dimmed when a screen covers it.
    /// </summary>
    public static List<ScreenBox> TopBarPills(PngImage image)
    {
        var backdrop = image[2, 2];
        bool IsBackdrop((byte R, byte G, byte B, byte A) p) =>
            Math.Abs(p.R - backdrop.R) + Math.Abs(p.G - backdrop.G) + Math.Abs(p.B - backdrop.B) < 40;

        int bestRow = 0, bestCount = -1;
        for (int y = 0; y < image.Height / 12; y++)
        {
            int count = Count(image, 0, y, image.Width, y + 1, p => !IsBackdrop(p));
            if (count > bestCount)
            {
                bestCount = count;
                bestRow = y;
            }
        }

        var pills = new List<ScreenBox>();
        foreach (var (first, last) in RowRuns(image, bestRow, 0, image.Width, p => !IsBackdrop(p)))
        {
            if (last - first + 1 < 60)
            {
                continue;
            }

            var rows = ColumnRuns(image, (first + last) / 2, 0, 130, p => !IsBackdrop(p));
            var span = rows.Find(r => r.First <= bestRow && r.Last >= bestRow);
            pills.Add(new ScreenBox(first, span.First, last + 1, span.Last + 1));
        }

        return pills;
    }
}
