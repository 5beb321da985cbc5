using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// Haptics on the desktop: a device of the desktop's own (a gamepad's motors) feels them when there is
/// one. Pulses come many times a second during play, so the log says what a phone would have felt only
/// when asked for (verbose).
/// </summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly ILog _log;
    private readonly IHaptics? _device;
    private readonly bool _verbose;

    public LoggingHaptics(ILog log, IHaptics? device = null, bool verbose = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _device = device;
        _verbose = verbose;
    }

    public void Play(HapticPattern pattern)
    {
        if (_verbose)
        {
            _log.Info($"haptic: {pattern}");
        }

        _device?.Play(pattern);
    }

    public void Vibrate(int milliseconds)
    {
        if (_verbose)
        {
            _log.Info($"haptic: vibrate {milliseconds} ms");
        }

        _device?.Vibrate(milliseconds);
    }
}
