using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// One texture holding many label texts of one raster size, packed in shelves (<see cref="ShelfPacker"/>),
/// so the frame draws all the labels of a page in one call. A place is never reused
/// on its own: once every label on the page has gone, the whole page starts empty again (or it is
/// emptied and its labels left are drawn into it again, see <see cref="LabelTextures"/>).
/// </summary>
internal sealed class LabelPage : IDisposable
{
    // Places start on multiples of this, so the first mipmap levels do not mix neighbours.
    private const int Align = 8;

    private readonly ShelfPacker _places;
    private bool _cleared;

    public LabelPage(int textSize, int pageSize)
    {
        TextSize = textSize;
        Size = pageSize;
        _places = new ShelfPacker(pageSize, Align);
        Target = LoadRenderTexture(pageSize, pageSize);
        SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The pixel size of the text on this page.</summary>
    public int TextSize { get; }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    public RenderTexture2D Target { get; private set; }

    /// <summary>Labels that have a place here now.</summary>
    public int Live { get; set; }

    /// <summary>Texts were drawn into it since its mipmaps were last made.</summary>
    public bool Changed { get; set; }

    /// <summary>A place of this size, or false when the page has no room left for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        bool placed = _places.TryPlace(width, height, out x, out y);
        Placed += placed ? 1 : 0;
        return placed;
    }

    /// <summary>Places given since the page was last emptied, the gone texts' included.</summary>
    public int Placed { get; private set; }

    /// <summary>Starts drawing into the page, clearing it first if it was emptied.</summary>
    public void BeginDrawing()
    {
        BeginTextureMode(Target);
        if (!_cleared)
        {
            ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            _cleared = true;
        }
    }

    /// <summary>Forgets every place: the next text drawn clears the page first.</summary>
    public void Empty()
    {
        _places.Clear();
        _cleared = false;
        Live = 0;
        Placed = 0;
    }

    /// <summary>Mipmaps keep distant labels smooth, and llvmpipe samples them faster than the full-size level.</summary>
    public void MakeMipmaps()
    {
        var target = Target;
        var texture = target.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        Target = target;
        Changed = false;
    }

    public void Dispose() => UnloadRenderTexture(Target);

}
