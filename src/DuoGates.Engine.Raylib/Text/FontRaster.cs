using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// One size of a font rasterised and packed into its atlas image, not yet a texture: what Raylib's
/// loading from memory does before its upload, step for step, so the texture made from it is the same.
/// None of it needs the window, so it can be made on any thread before the window is open; <see
/// cref="Upload"/> then runs on the window's thread. An atlas never uploaded is freed by <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class FontRaster : IDisposable
{
    // Raylib's padding around each glyph of a font loaded from memory.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(byte[] file, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        File = file;
        Size = size;
        Count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The font file the glyphs come from.</summary>
    public byte[] File { get; }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    public int Count { get; }

    /// <summary>The glyphs of these code points at this pixel size, or null when the file holds no usable font.</summary>
    public static FontRaster? Make(byte[] file, int size, int[] codePoints)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(codePoints);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            glyphs = LoadFontData(data, file.Length, size, points, codePoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);

        // Each glyph's own picture is cut from the atlas, as Raylib does, for drawing text into images.
        for (int i = 0; i < codePoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }

        return new FontRaster(file, size, codePoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// The font with its atlas uploaded (on the window's thread), or null when the upload failed. The
    /// glyphs then belong to the font (UnloadFont frees them) and this raster is spent.
    /// </summary>
    public Font? Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var texture = LoadTextureFromImage(_atlas);
        UnloadImage(_atlas);
        _atlas = default;
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        if (texture.Id == 0 || !IsFontValid(font))
        {
            UnloadFont(font);
            return null;
        }

        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        UnloadFontData(_glyphs, Count);
        MemFree(_recs);
        UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
