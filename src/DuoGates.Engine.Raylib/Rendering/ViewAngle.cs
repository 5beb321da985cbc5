namespace DuoGates.Engine.Raylib;

/// <summary>
/// The camera's vertical field of view at a window's aspect. The scene is framed for a 9:16 portrait
/// screen: a wider window keeps the vertical angle and sees more beside the track; a narrower one keeps
/// the portrait's horizontal angle instead, so nothing framed for the portrait leaves the sides.
/// </summary>
public static class ViewAngle
{
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The vertical angle in radians for a camera's vertical field of view in degrees.</summary>
    public static float Vertical(float fieldOfViewDegrees, float aspect)
    {
        float vertical = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * (MathF.PI / 180f);
        if (!(aspect > 0) || aspect >= PortraitAspect)
        {
            return vertical;
        }

        float halfWidth = MathF.Tan(vertical * 0.5f) * PortraitAspect;
        return Math.Min(2f * MathF.Atan(halfWidth / aspect), 179f * (MathF.PI / 180f));
    }
}
