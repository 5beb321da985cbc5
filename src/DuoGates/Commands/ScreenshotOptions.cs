namespace DuoGates.Commands;

public sealed record ScreenshotOptions(string Out, float Seconds, string Bot, int? Seed, string? DataDir);
