using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The one font of the game: DejaVu Sans Bold, shipped next to the program (Assets/Fonts) so no label
/// depends on what the system has installed; Raylib's built-in font only if that file is missing.
/// Raylib rasterises only the code points it is given, so every character the game draws is listed.
/// </summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height and scaled (with mipmaps) to the drawn size.</summary>
    public const int BaseSize = 72;

    /// <summary>Where the shipped font lies, next to the program.</summary>
    public static string ShippedPath => System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");

    // Beyond Latin-1 (which holds × ÷ °): the minus sign, dashes, quotes, ellipsis, bullet, arrows,
    // comparison signs, the euro, a star and a check mark.
    private static readonly int[] Extras =
    [
        0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2264, 0x2265, 0x20AC, 0x2605, 0x2713,
    ];

    private readonly bool _owned;

    public GameFont()
    {
        string path = ShippedPath;
        if (File.Exists(path))
        {
            int[] codePoints = CodePoints();
            var font = LoadFontEx(path, BaseSize, codePoints, codePoints.Length);
            if (IsFontValid(font) && font.Texture.Id != 0)
            {
                var texture = font.Texture;
                GenTextureMipmaps(ref texture);
                SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                Font = font;
                _owned = true;
                Path = path;
                return;
            }
        }

        Font = GetFontDefault();
        Path = null;
    }

    public Font Font { get; }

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
        if (_owned)
        {
            UnloadFont(Font);
        }
    }
}
