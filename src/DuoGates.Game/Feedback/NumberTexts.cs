using System.Globalization;

namespace DuoGates.Game.Feedback;

/// Texts of small whole numbers, made once: labels that follow a changing count every frame then
/// allocate nothing.
internal static class NumberTexts
{
    private const int Cached = 1024;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Minus = new string?[Cached];

    public static string Of(int value) =>
        value is >= 0 and < Cached
            ? Plain[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    /// "-3" for 3: what a loss reads as.
    public static string MinusOf(int value) =>
        value is >= 0 and < Cached
            ? Minus[value] ??= "-" + value.ToString(CultureInfo.InvariantCulture)
            : "-" + value.ToString(CultureInfo.InvariantCulture);
}
