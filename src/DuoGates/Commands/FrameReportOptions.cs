namespace DuoGates.Commands;

public sealed record FrameReportOptions(int Frames, int? Seed, string? DataDir, bool FirstFrameOnly);
