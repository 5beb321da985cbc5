/*
 * Checks that the decoder turns PNG and JPEG bytes into RGBA rows and answers null for other
 * input. Two tests decode small images drawn by Encode and compare sizes and chosen bytes. A
 * theory feeds the Refused rows through Decode and expects null for them all. The inputs are built
 * in memory from fixed seeds or hand-laid bytes, so a run needs no image files and repeats
 * exactly.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace DuoGates.Services.Tests;

public sealed class SkiaImageDecoderTests
{
    private readonly SkiaImageDecoder _decoder = new();

    [Fact]
    public void A_png_decodes_to_unpremultiplied_rgba_rows_top_down()
    {
        var png = Encode(SKEncodedImageFormat.Png, 3, 2);

        var image = _decoder.Decode(png, 16, 16);

        Assert.NotNull(image);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(3 * 2 * 4, image.Rgba.Length);
        // Encode paints column 0 red and column 2 green. Pixel (0, 0) starts at byte 0 and pixel
        // (2, 1) at (1 * 3 + 2) * 4 = 20; alpha 128 occurs only in row 1, so the second slice also
        // proves the row order.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Rgba[0..4]);
        // Bottom-right pixel: half-transparent green stays (0, 200, 0) rather than being darkened by alpha.
        Assert.Equal(new byte[] { 0, 200, 0, 128 }, image.Rgba[20..24]);
    }

    [Fact]
    public void A_jpeg_decodes()
    {
        var jpeg = Encode(SKEncodedImageFormat.Jpeg, 8, 4);

        // The limits equal the image size, which shows that they are inclusive.
        var image = _decoder.Decode(jpeg, 8, 4);

        Assert.NotNull(image);
        Assert.Equal((8, 4), (image.Width, image.Height));
        // Byte 3 is the first pixel's alpha: JPEG stores none, so the decoder has to supply 255.
        // Colours are not compared because the format is lossy.
        Assert.Equal(255, image.Rgba[3]);
    }

    /// <summary>
    /// The number is the limit for both width and height. The 65 x 10 image breaks it by one pixel
    /// in width alone. With 100,000 the 60000 x 60000 header passes the limit, so it has to be
    /// refused for another reason.
    /// </summary>
    public static TheoryData<string, byte[], int> Refused => new()
    {
        { "empty", [], 64 },
        { "random bytes", RandomBytes(500), 64 },
        { "gif", Encoding.ASCII.GetBytes("GIF89a\x01\x00\x01\x00\x00\x00\x00;"), 64 },
        { "webp Skia could read", Encode(SKEncodedImageFormat.Webp, 4, 4), 64 },
        { "png signature then garbage", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5], 64 },
        { "png wider than allowed", Encode(SKEncodedImageFormat.Png, 65, 10), 64 },
        { "png header claiming 60000 x 60000", PngHeaderOnly(60000, 60000), 4096 },
        { "png header claiming 60000 x 60000, limits allowing it", PngHeaderOnly(60000, 60000), 100_000 },
        { "truncated png", Truncate(Encode(SKEncodedImageFormat.Png, 64, 64, noise: true)), 64 },
        { "truncated jpeg", Truncate(Encode(SKEncodedImageFormat.Jpeg, 64, 64, noise: true)), 64 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_a_whole_png_or_jpeg_within_the_limits_is_null(string name, byte[] bytes, int limit)
    {
        Assert.True(_decoder.Decode(bytes, limit, limit) is null, name);
    }

    private static byte[] Encode(SKEncodedImageFormat format, int width, int height, bool noise = false)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var random = new Random(5);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Noise compresses badly, so half of such a file is certain to lack pixel data.
                bitmap.SetPixel(x, y, noise
                    ? new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))
                    : new SKColor((byte)(x == 0 ? 255 : 0), (byte)(x == 2 ? 200 : 0), 0, (byte)(x == 2 && y == 1 ? 128 : 255)));
            }
        }

        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    private static byte[] Truncate(byte[] bytes) => bytes[..(bytes.Length / 2)];

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(9).NextBytes(bytes);
        return bytes;
    }

    // A valid PNG signature and IHDR chunk, then the start of the image data and nothing more: a header
    // that lies about the size of what follows.
    private static byte[] PngHeaderOnly(int width, int height)
    {
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        // Four type bytes and 13 data bytes, the span the checksum covers. Bytes 14 to 16 stay
        // zero.
        var chunk = new byte[17];
        Encoding.ASCII.GetBytes("IHDR").CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), width);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), height);
        chunk[12] = 8; // bit depth
        chunk[13] = 6; // RGBA
        png.AddRange(chunk);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        png.AddRange(crc);
        // The length field announces 0x1000 = 4096 data bytes, but four follow.
        png.AddRange([0, 0, 0x10, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0x78, 0x9C, 0x62, 0x60]);
        return [.. png];
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
