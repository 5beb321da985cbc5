namespace DuoGates.Engine.Services;

/// <summary>Haptic feedback: a pattern by kind, or a plain vibration.</summary>
public interface IHaptics
{
    void Play(HapticPattern pattern);

    void Vibrate(int milliseconds);
}
