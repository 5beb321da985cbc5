namespace DuoGates.Commands;

public sealed record FrameReportOptions(int Frames, int? Seed, string? DataDir, bool FirstFrameOnly)
{
    /// Frames timed when --frames is not given.
    public const int DefaultFrames = 600;

    /// The window's size; null opens the default one.
    public WindowSize? Size { get; init; }
}
