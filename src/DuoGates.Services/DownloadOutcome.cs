using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>A finished download waiting for the main thread: a text, bytes, or an error.</summary>
internal sealed record DownloadOutcome(Download Download, string? Text, byte[]? Bytes, string? Error);
