namespace DuoGates.Commands;

/// Until names the end of a level ("won" or "failed") that the seconds count from; null counts from launch.
public sealed record ScreenshotOptions(string Out, float Seconds, string Bot, int? Seed, string? DataDir, bool FixedStep, string? Until)
{
    /// The window's size; null opens the default one.
    public WindowSize? Size { get; init; }

    /// Buttons to press on the start screen, by node name, one after another; while any are given the
    /// bot does not start a level, so the picture shows the screen the presses opened.
    public IReadOnlyList<string> Presses { get; init; } = [];
}
