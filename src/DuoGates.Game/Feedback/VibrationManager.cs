using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;

namespace DuoGates.Game.Feedback;

/// Turns the haptic channels into the device's haptic patterns while the "Vibration" switch is on.
public sealed class VibrationManager : Component
{
    public static event Action? Vibrate;
    public static event Action<HapticKind>? VibrationSpecific;

    /// 0 (or never written) means on; any other stored value means off.
    public static bool VibrationEnabled => StoredSwitch.IsOn(StoreKeys.Vibration);

    public static void RaiseVibrate() => Vibrate?.Invoke();

    public static void RaiseVibrationSpecific(HapticKind type) => VibrationSpecific?.Invoke(type);

    protected override void OnEnable()
    {
        Vibrate += DoVibrate;
        VibrationSpecific += DoVibrate;
    }

    protected override void OnDisable()
    {
        Vibrate -= DoVibrate;
        VibrationSpecific -= DoVibrate;
    }

    public void DoVibrate()
    {
        if (VibrationEnabled)
        {
            Platform.Haptics.Play(HapticPattern.HeavyImpact);
        }
    }

    public void DoVibrate(HapticKind type)
    {
        // HapticKind.None has no pattern on any device: it stays silent.
        if (VibrationEnabled && type is >= HapticKind.Selection and <= HapticKind.SoftImpact)
        {
            Platform.Haptics.Play((HapticPattern)(int)type);
        }
    }
}
