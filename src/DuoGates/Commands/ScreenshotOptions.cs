namespace DuoGates.Commands;

/// Until names the end of a level ("won" or "failed") that the seconds count from; null counts from launch.
public sealed record ScreenshotOptions(string Out, float Seconds, string Bot, int? Seed, string? DataDir, bool FixedStep, string? Until)
{
    /// The window's size; null opens the default one.
    public WindowSize? Size { get; init; }
}
