namespace DuoGates.Commands;

public sealed record FrameReportOptions(int Frames, int? Seed, string? DataDir, bool FirstFrameOnly)
{
    /// The window's size; null opens the default one.
    public WindowSize? Size { get; init; }
}
