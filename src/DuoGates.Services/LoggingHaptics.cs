using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>Haptics on the desktop: there is no motor, so the log says what a phone would have felt.</summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly ILog _log;

    public LoggingHaptics(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public void Play(HapticPattern pattern) => _log.Info($"haptic: {pattern}");

    public void Vibrate(int milliseconds) => _log.Info($"haptic: vibrate {milliseconds} ms");
}
