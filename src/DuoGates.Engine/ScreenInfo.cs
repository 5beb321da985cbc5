namespace DuoGates.Engine;

/// <summary>
/// The game's screen. The interface is laid out in canvas units on a 540 x 960 reference that the window
/// scales by its height, or by its width when it is narrower than the reference's shape; the spare
/// length on the other axis makes the canvas wider (or taller) than the reference. Headless runs keep
/// the reference at scale 1.
/// </summary>
public sealed class ScreenInfo
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    /// <summary>Canvas width in canvas units.</summary>
    public int Width { get; private set; } = ReferenceWidth;

    /// <summary>Canvas height in canvas units.</summary>
    public int Height { get; private set; } = ReferenceHeight;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    public int PixelWidth { get; private set; } = ReferenceWidth;

    public int PixelHeight { get; private set; } = ReferenceHeight;

    /// <summary>True while the size is a window's (FitWindow): the interface is then laid out every frame.</summary>
    public bool IsFitted { get; private set; }

    /// <summary>A screen whose canvas units are its pixels.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        PixelWidth = width;
        PixelHeight = height;
        Scale = 1f;

        // No longer laid out for a window: a replay that saw "fitted" here would fit it and lay out another canvas.
        IsFitted = false;
    }

    /// <summary>Lays the canvas out for a window of this many pixels.</summary>
    public void FitWindow(int pixelWidth, int pixelHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        float scale = MathF.Min((float)pixelHeight / ReferenceHeight, (float)pixelWidth / ReferenceWidth);
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Scale = scale;
        IsFitted = true;

        // Rounded up, so a rectangle stretched over the canvas covers the last pixel column too.
        Width = Math.Max(1, (int)MathF.Ceiling((pixelWidth / scale) - 0.01f));
        Height = Math.Max(1, (int)MathF.Ceiling((pixelHeight / scale) - 0.01f));
    }
}
