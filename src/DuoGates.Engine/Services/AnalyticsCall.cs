namespace DuoGates.Engine.Services;

/// <summary>One call captured by <see cref="RecordingAnalytics"/>: a start carries the level, a finish the flag and score.</summary>
public readonly record struct AnalyticsCall(bool IsStart, string Level, bool Completed, float Score);
