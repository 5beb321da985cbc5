using System.Globalization;

namespace DuoGates.Game.Feedback;

/// Texts of small whole numbers, all made at once on first use (a level's first frame): labels that
/// follow a changing count every frame then allocate nothing, not even for a number not shown before.
internal static class NumberTexts
{
    private const int Cached = 1024;
    private static readonly string[] Plain = Make(string.Empty);
    private static readonly string[] Minus = Make("-");

    public static string Of(int value) =>
        value is >= 0 and < Cached ? Plain[value] : value.ToString(CultureInfo.InvariantCulture);

    /// "-3" for 3: what a loss reads as.
    public static string MinusOf(int value) =>
        value is >= 0 and < Cached ? Minus[value] : "-" + value.ToString(CultureInfo.InvariantCulture);

    private static string[] Make(string sign)
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++)
        {
            texts[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
