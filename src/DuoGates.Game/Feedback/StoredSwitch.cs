using DuoGates.Engine;

namespace DuoGates.Game.Feedback;

/// An on/off switch of the settings store (sound, vibration): 0, or never written, is on; any other value off.
public static class StoredSwitch
{
    public static bool IsOn(string key) => Platform.Store.GetInt(key) == 0;

    /// Writes 1 over on and 0 over off.
    public static void Toggle(string key) => Platform.Store.SetInt(key, IsOn(key) ? 1 : 0);
}
