namespace DuoGates.Commands;

/// Levels counts attempts; with UntilLevel, play stops as soon as that level is won, and Levels is the
/// most attempts made.
public sealed record SimulateOptions(int Levels, int? Seed, string Bot, string? DataDir, bool Stats, string? RecordDir = null, string? Trace = null)
{
    public int? UntilLevel { get; init; }
}
