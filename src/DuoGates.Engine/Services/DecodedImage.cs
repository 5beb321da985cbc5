namespace DuoGates.Engine.Services;

/// <summary>An image decoded to RGBA8888, unpremultiplied, rows top to bottom.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
