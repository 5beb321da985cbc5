namespace DuoGates.Commands;

public sealed record SimulateOptions(int Levels, int? Seed, string Bot, string? DataDir, bool Stats, string? RecordDir = null, string? Trace = null);
