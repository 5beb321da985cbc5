/*
 * Checks the software canvas by reading back single pixels, then its export to a sprite and the
 * bookkeeping of Texture. Pixel (x, y) has its centre at (x + 0.5, y + 0.5), and coverage fades
 * over about one pixel around an edge. The tests therefore put shape centres on half coordinates,
 * where distances to pixel centres are whole numbers.
 */
using System.Numerics;
using DuoGates.Engine.Rendering;

namespace DuoGates.Engine.Tests.Systems;

public sealed class PixelCanvasTests
{
    [Fact]
    public void Shapes_cover_their_inside_fully_their_outside_not_at_all_and_their_edge_in_part()
    {
        var canvas = new PixelCanvas(32, 32);
        canvas.FillCircle(16.5f, 16.5f, 10, Color.Red);
        Assert.Equal(Color.Red, canvas.GetPixel(16, 16));
        // Its centre is 9 from the middle, a full pixel inside the radius of 10; pixel 27 lies at
        // 11, a full pixel outside.
        Assert.Equal(Color.Red, canvas.GetPixel(25, 16));
        Assert.Equal(0f, canvas.GetPixel(1, 1).A);
        Assert.Equal(0f, canvas.GetPixel(27, 16).A);

        // The pixel whose centre lies on the rim is half covered.
        Assert.Equal(0.5f, canvas.GetPixel(26, 16).A, 3);
    }

    [Fact]
    public void Ring_line_polygon_and_rounded_rect_draw_where_expected()
    {
        var canvas = new PixelCanvas(40, 40);
        canvas.Ring(20.5f, 20.5f, 10, 2, Color.White);
        Assert.Equal(1f, canvas.GetPixel(30, 20).A);
        // The radius is the middle of the band: thickness 2 covers 9 to 11, so distance 10 is
        // full, 9 is half and 8 is empty.
        Assert.Equal(0.5f, canvas.GetPixel(29, 20).A, 3);
        Assert.Equal(0f, canvas.GetPixel(28, 20).A);
        Assert.Equal(0f, canvas.GetPixel(20, 20).A);

        canvas.Line(0, 0, 10, 0, 4, Color.Green);
        Assert.Equal(1f, canvas.GetPixel(5, 0).A);
        Assert.Equal(0f, canvas.GetPixel(5, 4).A);

        canvas.FillPolygon([new Vector2(30, 30), new Vector2(40, 30), new Vector2(30, 40)], Color.Blue);
        Assert.Equal(Color.Blue, canvas.GetPixel(31, 31));
        Assert.Equal(0f, canvas.GetPixel(39, 39).A);

        canvas.FillRoundedRect(0, 30, 10, 10, 5, Color.Red);
        // A radius of half the side makes the rectangle a circle around (5, 35), and the corner
        // pixel's centre lies about 6.4 away.
        Assert.Equal(0f, canvas.GetPixel(0, 30).A);
        Assert.Equal(Color.Red, canvas.GetPixel(5, 35));
    }

    [Fact]
    public void Blending_keeps_straight_alpha_and_the_sprite_carries_rgba_bytes()
    {
        var canvas = new PixelCanvas(2, 1);
        canvas.Fill(Color.Clear);
        canvas.FillRect(0, 0, 1, 1, new Color(1, 0, 0, 0.5f));
        canvas.FillRect(0, 0, 1, 1, new Color(0, 0, 1, 0.5f));
        var p = canvas.GetPixel(0, 0);
        Assert.Equal(0.75f, p.A, 4);
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75. Red keeps a weight of 0.25, and dividing by the alpha
        // gives 1/3, since colours are not stored premultiplied.
        Assert.Equal(1f / 3f, p.R, 4);

        var sprite = canvas.ToSprite("dot");
        Assert.Equal("dot", sprite.Name);
        Assert.Equal(TextureFormat.Rgba32, sprite.Texture.Format);
        // The same pixel in bytes: 1/3, 0, 2/3 and 0.75 of 255, then the untouched clear pixel.
        Assert.Equal([85, 0, 170, 191, 0, 0, 0, 0], sprite.Texture.Data.ToArray());
    }

    [Fact]
    public void Texture_checks_its_byte_count_and_counts_its_changes()
    {
        Assert.Throws<ArgumentException>(() => new Texture(4, 4, TextureFormat.Rgba32, new byte[10]));
        // DXT1 stores blocks of 4 by 4 pixels in 8 bytes, so a width of 5 rounds up to two blocks,
        // 16 bytes.
        var dxt = new Texture(5, 4, TextureFormat.Dxt1, new byte[16]);
        Assert.Equal(0, dxt.Version);
        // SetPixels may replace size and format as well as data, and counts as one change;
        // construction counts as none.
        dxt.SetPixels(1, 1, TextureFormat.Rgba32, new byte[4]);
        Assert.Equal(1, dxt.Version);
        Assert.Equal(1, dxt.Width);
    }
}
