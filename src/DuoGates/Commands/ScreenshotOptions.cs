namespace DuoGates.Commands;

/// Until names the end of a level ("won" or "failed") that the seconds count from; null counts from launch.
public sealed record ScreenshotOptions(string Out, float Seconds, string Bot, int? Seed, string? DataDir, bool FixedStep, string? Until)
{
    /// The window's size; null opens the default one.
    public WindowSize? Size { get; init; }

    /// Buttons to press on the start screen, by node name, one after another; while any are given the
    /// bot does not start a level, so the picture shows the screen the presses opened.
    public IReadOnlyList<string> Presses { get; init; } = [];

    /// How many pictures to take, Every seconds of game time apart from the first; with more than one,
    /// each file is Out with its number before the extension (shot-01.png, shot-02.png, ...).
    public int Count { get; init; } = 1;

    public float Every { get; init; } = 0.25f;

    /// Nothing starts a level: the pictures show the start screen as it stands, its prompt pulsing.
    public bool StayOnStart { get; init; }

    /// The file of picture `index` (counted from 0).
    public string OutFor(int index)
    {
        if (Count <= 1)
        {
            return Out;
        }

        var extension = Path.GetExtension(Out);
        return string.Concat(Out.AsSpan(0, Out.Length - extension.Length), $"-{index + 1:00}", extension);
    }
}
