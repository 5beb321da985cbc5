using Raylib_cs;

namespace DuoGates.Engine.Raylib;

/// <summary>A rendered 3D label text: its texture and the pixel height of one of its lines. Reused for
/// another text once its texture is freed.</summary>
internal sealed class LabelTexture
{
    public RenderTexture2D Target { get; set; }

    public float LineHeightPixels { get; set; }

    public long LastUsed { get; set; }
}
