/*
 * Turns 8-byte blocks of 4x4 pixels into a tightly packed RGBA array: ToRgba has Expand565 fill
 * two entries of a four-colour palette per block, derives the other two from them, then copies one
 * entry to each pixel by its 2-bit index.
 */
namespace DuoGates.Engine.Raylib;

/// <summary>Expands DXT1 (BC1, opaque) blocks to RGBA for drivers without S3TC support.</summary>
internal static class Dxt1Decoder
{
    public static byte[] ToRgba(ReadOnlySpan<byte> blocks, int width, int height)
    {
        // Rounds up, as a partly covered edge still takes a whole block: width 5 gives 8 / 4 = 2.
        int blocksWide = (width + 3) / 4;
        int blocksHigh = (height + 3) / 4;
        if (blocks.Length < blocksWide * blocksHigh * 8)
        {
            throw new ArgumentException($"a {width}x{height} DXT1 texture needs {blocksWide * blocksHigh * 8} bytes, got {blocks.Length}", nameof(blocks));
        }

        var rgba = new byte[width * height * 4];
        Span<byte> palette = stackalloc byte[16];
        for (int by = 0; by < blocksHigh; by++)
        {
            for (int bx = 0; bx < blocksWide; bx++)
            {
                var block = blocks.Slice(((by * blocksWide) + bx) * 8, 8);
                int c0 = block[0] | (block[1] << 8);
                int c1 = block[2] | (block[3] << 8);
                Expand565(c0, palette[..4]);
                Expand565(c1, palette.Slice(4, 4));
                for (int ch = 0; ch < 3; ch++)
                {
                    int a = palette[ch];
                    int b = palette[4 + ch];
                    // The order of the raw 16-bit colours picks the mode: channels 255 and 0 give
                    // 170 and 85 when c0 is greater, otherwise 127 and black.
                    palette[8 + ch] = (byte)(c0 > c1 ? ((2 * a) + b) / 3 : (a + b) / 2);
                    palette[12 + ch] = (byte)(c0 > c1 ? (a + (2 * b)) / 3 : 0);
                }

                palette[11] = 255;
                palette[15] = 255;
                uint bits = (uint)(block[4] | (block[5] << 8) | (block[6] << 16) | (block[7] << 24));
                for (int py = 0; py < 4; py++)
                {
                    for (int px = 0; px < 4; px++)
                    {
                        int x = (bx * 4) + px;
                        int y = (by * 4) + py;
                        // Pixels run row by row from the lowest bits: px 1, py 2 reads bits 18 and
                        // 19.
                        int index = (int)((bits >> (2 * ((py * 4) + px))) & 3);
                        // Edge blocks can overhang the picture; unchecked, x past the width would
                        // land in the next row.
                        if (x < width && y < height)
                        {
                            palette.Slice(index * 4, 4).CopyTo(rgba.AsSpan(((y * width) + x) * 4, 4));
                        }
                    }
                }
            }
        }

        return rgba;
    }

    private static void Expand565(int c, Span<byte> into)
    {
        int r = (c >> 11) & 31;
        int g = (c >> 5) & 63;
        int b = c & 31;
        // Repeating the top bits below stretches the range fully: 31 becomes 248 | 7 = 255.
        into[0] = (byte)((r << 3) | (r >> 2));
        into[1] = (byte)((g << 2) | (g >> 4));
        into[2] = (byte)((b << 3) | (b >> 2));
        into[3] = 255;
    }
}
