namespace DuoGates.Engine.Rendering;

/// <summary>How a <see cref="Texture"/>'s bytes are laid out.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel, red first, rows top to bottom, straight alpha.</summary>
    Rgba32,

    /// <summary>Block-compressed: 8 bytes per 4 x 4 block, rows of blocks top to bottom.</summary>
    Dxt1,
}
