using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The first gamepad plugged in, looked up every frame so a pad plugged in or pulled out during play is
/// taken or dropped at once. The left stick and the D-pad drag; A presses, B goes back, Start pauses.
/// </summary>
internal static class Gamepad
{
    private const int Slots = 4;

    /// <summary>Stick travel below this is the stick at rest (worn sticks never quite centre).</summary>
    private const float DeadZone = 0.25f;

    /// <summary>The pad in use, or -1 when none is plugged in.</summary>
    public static int Active()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>-1..1: the stick past its dead zone rescaled to the full range, or the D-pad at full strength.</summary>
    public static float Drag(int pad)
    {
        if (IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft))
        {
            return -1f;
        }

        if (IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight))
        {
            return 1f;
        }

        return StickStrength(GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
    }

    public static float StickStrength(float axis)
    {
        float size = MathF.Abs(axis);
        if (float.IsNaN(size) || size <= DeadZone)
        {
            return 0f;
        }

        return MathF.CopySign(MathF.Min(1f, (size - DeadZone) / (1f - DeadZone)), axis);
    }

    public static bool Pressed(int pad, GamepadButton button) => IsGamepadButtonPressed(pad, button);
}
