namespace DuoGates.Engine.Input;

/// <summary>
/// What a device asked for in one frame, whatever the device: keys, a gamepad, a replay. Each flag is an
/// edge (pressed this frame), not a held state; holding is only meaningful for the drag.
/// </summary>
[Flags]
public enum InputActions
{
    None = 0,
    FocusNext = 1 << 0,
    FocusPrevious = 1 << 1,

    /// <summary>Press the focused button (or the default one when no ring shows).</summary>
    Press = 1 << 2,

    /// <summary>Close what is on top: the top panel's cancel button, else the game's own back.</summary>
    Back = 1 << 3,
    Pause = 1 << 4,
    Fullscreen = 1 << 5,
    VolumeDown = 1 << 6,
    VolumeUp = 1 << 7,

    /// <summary>The window lost the focus or was minimised.</summary>
    FocusLost = 1 << 8,
}
