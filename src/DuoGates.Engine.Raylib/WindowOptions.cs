using DuoGates.Engine.Services;

namespace DuoGates.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "DuoGates";

    /// <summary>Follow the display's refresh rate; off runs as fast as the machine can.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Where F2 saves screenshots; null leaves F2 unbound.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Screenshots saved and failures are reported here.</summary>
    public ILog? Log { get; init; }

    /// <summary>Open the audio device (a probe that only draws can leave it closed).</summary>
    public bool Audio { get; init; } = true;
}
