using Raylib_cs;

namespace DuoGates.Engine.Raylib;

/// <summary>A rendered 3D label text: its texture and the pixel height of one of its lines.</summary>
internal sealed class LabelTexture
{
    public LabelTexture(RenderTexture2D target, float lineHeightPixels)
    {
        Target = target;
        LineHeightPixels = lineHeightPixels;
    }

    public RenderTexture2D Target { get; set; }

    public float LineHeightPixels { get; }

    public long LastUsed { get; set; }
}
