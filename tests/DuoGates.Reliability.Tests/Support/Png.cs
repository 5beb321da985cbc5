/*
 * Builds PNG files in memory from the signature and three chunks, so tests can have an honest
 * picture or one whose header claims far more pixels than its data holds. Both kinds take the same
 * path: raw rows are compressed into one zlib stream, then framed as IHDR, IDAT and IEND, each
 * with its own length and CRC. The size in the header comes straight from the caller and is not
 * compared with the pixel data, which is what lets the two differ.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace DuoGates.Reliability.Tests.Support;

/// Hand-made PNG files: honest ones, and ones whose header lies about the size.
public static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    /// A real RGBA picture of that size, a gradient so it does not compress to nothing.
    public static byte[] Picture(int width, int height)
    {
        // Each row starts with a filter byte, left at 0 for "no filter", followed by four bytes
        // per pixel: a picture 2 wide and 3 high takes 3 * (1 + 8) = 27 bytes.
        var raw = new byte[height * (1 + (width * 4))];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + (width * 4));
            for (var x = 0; x < width; x++)
            {
                var p = row + 1 + (x * 4);
                raw[p] = (byte)(x * 7);
                raw[p + 1] = (byte)(y * 13);
                raw[p + 2] = (byte)(x ^ y);
                raw[p + 3] = 255;
            }
        }

        return File(width, height, Compress(raw));
    }

    /// A header claiming that size over a few real rows of pixels.
    public static byte[] Claiming(int width, int height) => File(width, height, Compress(new byte[4 * (1 + (Math.Min(width, 256) * 4))]));

    private static byte[] File(int width, int height, byte[] idat)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        using var output = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the output may only be
        // read after this block.
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        return output.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The CRC covers the type and the data but not the length, so these two are joined first.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Eight steps, one per bit: 128 is shifted down to 1 in seven steps, and the
                // eighth turns it into 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
