namespace DuoGates.Engine.Services;

/// <summary>Caps on one download: body size, time to connect and overall time.</summary>
public readonly record struct DownloadLimits(int MaxBytes, TimeSpan ConnectTimeout, TimeSpan Timeout);
