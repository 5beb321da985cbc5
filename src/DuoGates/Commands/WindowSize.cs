using System.Globalization;

namespace DuoGates.Commands;

/// A window size asked for on the command line as WIDTHxHEIGHT, in window points.
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Largest = 8192;

    /// The portrait reference, 540 x 960: pictures and timings of the same size on any display.
    public static WindowSize Portrait => new(540, 960);

    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        var parts = (text ?? "").Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < 1 || height < 1 || width > Largest || height > Largest)
        {
            return false;
        }

        size = new WindowSize(width, height);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
