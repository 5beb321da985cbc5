/*
 * Checks the DXT1 decoder on hand-made 8-byte blocks: two little-endian 565 end colours, then a
 * byte of 2-bit indices per row. The order of the end colours selects the four-colour or the
 * three-colour mode, and each has its test.
 */
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class Dxt1DecoderTests
{
    [Fact]
    public void Four_colour_blocks_blend_the_end_colours_by_thirds()
    {
        // c0 red (0xF800) > c1 blue (0x001F); the first row uses indices 0, 1, 2, 3.
        byte[] block = [0x00, 0xF8, 0x1F, 0x00, 0b11_10_01_00, 0, 0, 0];
        // Indices are read from the lowest bits up, so 0b11_10_01_00 gives the first row 0, 1, 2,
        // 3.
        var rgba = Dxt1Decoder.ToRgba(block, 4, 4);
        Assert.Equal<byte>([255, 0, 0, 255], rgba[0..4]);
        Assert.Equal<byte>([0, 0, 255, 255], rgba[4..8]);
        // Two thirds red and one third blue: 2 * 255 / 3 = 170 and 255 / 3 = 85.
        Assert.Equal<byte>([170, 0, 85, 255], rgba[8..12]);
        Assert.Equal<byte>([85, 0, 170, 255], rgba[12..16]);
    }

    [Fact]
    public void Three_colour_blocks_have_a_midpoint_and_opaque_black()
    {
        // c0 blue (0x001F) <= c1 red (0xF800).
        byte[] block = [0x1F, 0x00, 0x00, 0xF8, 0b11_10_01_00, 0, 0, 0];
        var rgba = Dxt1Decoder.ToRgba(block, 4, 4);
        // The midpoint 255 / 2 is rounded down to 127.
        Assert.Equal<byte>([127, 0, 127, 255], rgba[8..12]);
        Assert.Equal<byte>([0, 0, 0, 255], rgba[12..16]);
    }

    [Fact]
    public void A_picture_smaller_than_a_block_takes_its_top_left_corner()
    {
        byte[] block = [0xE0, 0x07, 0xE0, 0x07, 0, 0, 0, 0];
        var rgba = Dxt1Decoder.ToRgba(block, 2, 2);
        Assert.Equal(16, rgba.Length);
        Assert.Equal<byte>([0, 255, 0, 255], rgba[12..16]);
    }

    [Fact]
    public void Too_few_bytes_are_refused_with_the_sizes()
    {
        // A picture of 8x4 pixels takes two blocks of 8 bytes, and only one is given.
        var error = Assert.Throws<ArgumentException>(() => Dxt1Decoder.ToRgba(new byte[8], 8, 4));
        Assert.Contains("16 bytes, got 8", error.Message, StringComparison.Ordinal);
    }
}
