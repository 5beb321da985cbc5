using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// Haptics on the desktop: the log says what a phone would have felt, and a device of the desktop's own
/// (a gamepad's motors) feels it too when there is one.
/// </summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly ILog _log;
    private readonly IHaptics? _device;

    public LoggingHaptics(ILog log, IHaptics? device = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _device = device;
    }

    public void Play(HapticPattern pattern)
    {
        _log.Info($"haptic: {pattern}");
        _device?.Play(pattern);
    }

    public void Vibrate(int milliseconds)
    {
        _log.Info($"haptic: vibrate {milliseconds} ms");
        _device?.Vibrate(milliseconds);
    }
}
