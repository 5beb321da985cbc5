using RColor = Raylib_cs.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>How the keyboard focus ring looks, in game pixels.</summary>
internal static class FocusRing
{
    public const float Gap = 4f;
    public const float Band = 5f;
    public const float Rim = 3f;

    public static readonly RColor BandColor = new(255, 214, 64, 255);
    public static readonly RColor RimColor = new(20, 24, 36, 220);
}
