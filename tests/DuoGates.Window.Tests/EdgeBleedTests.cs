/*
 * Checks that EdgeBleed spreads colour into fully clear pixels without touching their alpha.
 */
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class EdgeBleedTests
{
    [Fact]
    public void Clear_pixels_take_their_visible_neighbours_colour_and_stay_clear()
    {
        // A row: red (half alpha), clear black, clear black.
        byte[] row = [255, 0, 0, 128, 0, 0, 0, 0, 0, 0, 0, 0];
        var bled = EdgeBleed.Apply(row, 3, 1).ToArray();
        // The colour reaches one pixel only: the third has no visible neighbour and stays black.
        Assert.Equal<byte>([255, 0, 0, 128, 255, 0, 0, 0, 0, 0, 0, 0], bled);
    }

    [Fact]
    public void A_picture_without_clear_pixels_is_used_as_it_is()
    {
        byte[] opaque = [1, 2, 3, 255];
        // Span equality compares address and length, not contents, so a copy would fail here.
        Assert.True(EdgeBleed.Apply(opaque, 1, 1) == opaque.AsSpan());
    }
}
