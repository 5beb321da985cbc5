/*
 * Checks the outline points RadialFill produces for a partly filled square, in unit coordinates
 * with y pointing up. The tests go through the local Rim helper, which supplies the buffer, keeps
 * only the points reported as written and rounds them so they can be compared exactly.
 */
using System.Numerics;
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class RadialFillTests
{
    [Fact]
    public void A_quarter_from_the_top_runs_clockwise_along_the_edges_through_the_corner()
    {
        var rim = Rim(0.25f, 0);
        Assert.Equal([new(0.5f, 1), new(1, 1), new(1, 0.5f)], rim);
    }

    [Theory]
    [InlineData(1, 1, 0.5f)]
    [InlineData(2, 0.5f, 0)]
    [InlineData(3, 0, 0.5f)]
    [InlineData(4, 0.5f, 1)]
    public void Each_origin_starts_at_its_edge(int origin, float x, float y)
    {
        var rim = Rim(0.1f, origin);
        Assert.Equal(new Vector2(x, y), rim[0]);
    }

    /// <summary>
    /// The full outline is the start point, the four corners clockwise and the start point again,
    /// which fills the buffer completely.
    /// </summary>
    [Fact]
    public void A_full_fill_passes_all_four_corners_and_closes()
    {
        var rim = Rim(1, 0);
        Assert.Equal(RadialFill.MaxRimPoints, rim.Length);
        Assert.Equal(rim[0], rim[^1]);
        Assert.Equal([new(1, 1), new(1, 0), new(0, 0), new(0, 1)], rim[1..5]);
    }

    [Fact]
    public void Nothing_is_drawn_at_zero_fill()
    {
        Assert.Empty(Rim(0, 0));
        Assert.Empty(Rim(-1, 0));
    }

    /// <summary>
    /// Vector2 equality is exact, so rounding to four decimals absorbs small floating-point errors
    /// in the computed points.
    /// </summary>
    private static Vector2[] Rim(float fill, int origin)
    {
        var points = new Vector2[RadialFill.MaxRimPoints];
        int count = RadialFill.Rim(fill, origin, points);
        var rim = points[..count];
        for (int i = 0; i < rim.Length; i++)
        {
            rim[i] = new Vector2(MathF.Round(rim[i].X, 4), MathF.Round(rim[i].Y, 4));
        }

        return rim;
    }
}
