namespace DuoGates.Engine.Services;

/// <summary>One line captured by <see cref="RecordingLog"/>.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);
