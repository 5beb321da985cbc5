namespace DuoGates.Engine.Raylib;

/// <summary>A rendered 3D label text: where on its page it lies (pixels, rows top-down) and the pixel
/// height of one of its lines. Reused for another text once its place is freed.</summary>
internal sealed class LabelTexture
{
    public LabelPage Page { get; set; } = null!;

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public float LineHeightPixels { get; set; }

    public long LastUsed { get; set; }
}
