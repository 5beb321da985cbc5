using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "DuoGates";

    /// <summary>The window's class: the desktop entry's StartupWMClass, so a dock matches the window with its menu entry.</summary>
    public string ClassName { get; init; } = "duogates";

    /// <summary>Follow the display's refresh rate; off runs as fast as the machine can.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Where F2 saves screenshots; null leaves F2 unbound.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Screenshots saved and failures are reported here.</summary>
    public ILog? Log { get; init; }

    /// <summary>The window's size in window points; null opens the portrait default, fitted to the display.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Multisampled edges; null turns them on where they are cheap (a GPU).</summary>
    public bool? Antialias { get; init; }

    /// <summary>Opens the window unmapped, for a start that may still fail: <see cref="WindowHost.Show"/> maps it.</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the audio device (a probe that only draws can leave it closed).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// An audio device the caller opened before the window, so services that play through it could be made
    /// while the window opens; the window then owns it and closes it. Null opens one as <see cref="Audio"/> says.
    /// </summary>
    public RaylibAudioDevice? AudioDevice { get; init; }
}
