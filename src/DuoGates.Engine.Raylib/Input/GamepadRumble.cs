using DuoGates.Engine.Services;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Haptic patterns felt through the gamepad's motors, where the pad and the platform have them (raylib's
/// desktop backend may ignore the call): impacts are a short pulse, the end of a level a long one.
/// </summary>
public sealed class GamepadRumble : IHaptics
{
    public const float ShortSeconds = 0.08f;
    public const float LongSeconds = 0.35f;

    public static (float Strength, float Seconds) For(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Success or HapticPattern.Failure or HapticPattern.Warning => (0.8f, LongSeconds),
        HapticPattern.HeavyImpact or HapticPattern.RigidImpact => (0.8f, ShortSeconds),
        HapticPattern.MediumImpact => (0.5f, ShortSeconds),
        _ => (0.3f, ShortSeconds),
    };

    public void Play(HapticPattern pattern)
    {
        int pad = Gamepad.Active();
        if (pad < 0)
        {
            return;
        }

        var (strength, seconds) = For(pattern);
        SetGamepadVibration(pad, strength, strength, seconds);
    }

    /// <summary>The plain vibration ignores the player's vibration switch, so the pad does not take it.</summary>
    public void Vibrate(int milliseconds)
    {
    }
}
