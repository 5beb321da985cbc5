using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The one font of the game: DejaVu Sans Bold when the system has it, else Raylib's built-in font.
/// Raylib rasterises only the code points it is given, so every character the game draws is listed.
/// </summary>
internal sealed class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height and scaled (with mipmaps) to the drawn size.</summary>
    public const int BaseSize = 72;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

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
        string? path = null;
        foreach (string candidate in Candidates)
        {
            if (File.Exists(candidate))
            {
                path = candidate;
                break;
            }
        }

        if (path is not null)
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
