using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The one font of the game: DejaVu Sans Bold, shipped next to the program (Assets/Fonts) so no label
/// depends on what the system has installed; Raylib's built-in font only if that file is missing.
/// Text is rasterised at the pixel size it is drawn at, one glyph atlas per size made on first use, so
/// it is as sharp on a 4K window as on a small one; sizes no text has used for a while are freed.
/// Raylib rasterises only the code points it is given, so every character the game draws is listed.
/// </summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>The size of the atlas made at start (glyph checks, sizes beyond the largest).</summary>
    public const int BaseSize = 72;

    /// <summary>Beyond this pixel size the largest atlas is scaled up: its glyphs are already big.</summary>
    public const int LargestSize = 256;

    /// <summary>
    /// Below this pixel size the smallest atlas is scaled down. Text passes through such sizes only while
    /// it grows in or shrinks away; an atlas per size there cost a load each, and the rasteriser warned on
    /// the console that accented capitals did not fit the tiny cells.
    /// </summary>
    public const int SmallestSize = 12;

    private const long UnusedFramesBeforeUnload = 600;

    // Beyond Latin-1 (which holds × ÷ °): the minus sign, dashes, quotes, ellipsis, bullet, arrows,
    // comparison signs, the euro, a star and a check mark.
    private static readonly int[] Extras =
    [
        0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2264, 0x2265, 0x20AC, 0x2605, 0x2713,
    ];

    private readonly bool _owned;
    private readonly byte[]? _file;
    private readonly int[] _codePoints = CodePoints();
    // Sized ahead: sizes coming and going in play allocate nothing but their atlases.
    private readonly Dictionary<int, Sized> _sized = new(32);
    private readonly List<int> _stale = new(32);
    private long _frame;

    /// <summary>Where the shipped font lies, next to the program.</summary>
    public static string ShippedPath => ShippedFiles.FontPath;

    /// <summary>Over the base size rasterised ahead (<see cref="RasteriseBase"/>; null for Raylib's built-in
    /// font); needs the window, as its atlas is uploaded here.</summary>
    public GameFont(FontRaster? baseSize)
    {
        if (baseSize is not null && Upload(baseSize) is { } font)
        {
            _file = baseSize.File;
            Font = font;
            _owned = true;
            Path = ShippedPath;
            return;
        }

        Font = GetFontDefault();
        Path = null;
    }

    /// <summary>
    /// The shipped font read and rasterised at <see cref="BaseSize"/>, none of which needs the window: made
    /// beside the window's opening, so only the atlas's upload is left once it is open. Null when the file
    /// is missing, unreadable or no font. No mipmaps: every text is drawn from an atlas of its own size,
    /// and generating them for an atlas this big cost about 130 ms of the cold start under a software
    /// renderer.
    /// </summary>
    public static FontRaster? RasteriseBase()
    {
        return ShippedFiles.ReadOrNull(ShippedPath) is { } file ? FontRaster.Make(file, BaseSize, CodePoints()) : null;
    }

    /// <summary>The font at <see cref="BaseSize"/>.</summary>
    public Font Font { get; }

    /// <summary>Atlases made at other sizes and alive right now.</summary>
    public int SizedCount => _sized.Count;

    /// <summary>The atlas for text drawn this many pixels tall: made at that size (rounded, within the smallest
    /// and largest), or the base one.</summary>
    public Font At(float pixelSize)
    {
        if (_file is null)
        {
            return Font;
        }

        int size = Math.Clamp((int)MathF.Round(pixelSize), SmallestSize, LargestSize);
        if (size == BaseSize)
        {
            return Font;
        }

        if (!_sized.TryGetValue(size, out var sized))
        {
            // A font that loaded at the base size loads at others; should one not, the base one stands in.
            sized = new Sized(Load(size) ?? Font, 0);
            _sized.Add(size, sized);
        }

        sized.LastUsed = _frame;
        return sized.Font;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var pair in _sized)
        {
            if (_frame - pair.Value.LastUsed > UnusedFramesBeforeUnload)
            {
                _stale.Add(pair.Key);
            }
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            Unload(_sized[_stale[i]].Font);
            _sized.Remove(_stale[i]);
        }

        _stale.Clear();
    }

    /// <summary>The file loaded, or null for Raylib's built-in font.</summary>
    public string? Path { get; }

    internal static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(Extras);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var sized in _sized.Values)
        {
            Unload(sized.Font);
        }

        _sized.Clear();
        if (_owned)
        {
            UnloadFont(Font);
        }
    }

    private Font? Load(int size) => FontRaster.Make(_file!, size, _codePoints) is { } raster ? Upload(raster) : null;

    private static Font? Upload(FontRaster raster)
    {
        if (raster.Upload() is not { } font)
        {
            return null;
        }

        // Drawn at its own size, pixel for pixel: plain bilinear sampling is sharp and cheap.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void Unload(Font font)
    {
        if (font.Texture.Id != Font.Texture.Id)
        {
            UnloadFont(font);
        }
    }

    private sealed class Sized(Font font, long lastUsed)
    {
        public Font Font { get; } = font;

        public long LastUsed { get; set; } = lastUsed;
    }
}
