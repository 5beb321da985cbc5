using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>The start screen drawn at the window's own size: sharp when tall, edge to edge when wide.</summary>
public sealed class WindowSizeTests : IClassFixture<TallStartShot>, IClassFixture<WideStartShot>, IClassFixture<StartShot>
{
    private readonly TallStartShot _tall;
    private readonly WideStartShot _wide;
    private readonly StartShot _reference;

    public WindowSizeTests(TallStartShot tall, WideStartShot wide, StartShot reference)
    {
        _tall = tall;
        _wide = wide;
        _reference = reference;
    }

    [WindowFact]
    public void A_tall_window_is_drawn_at_its_own_size_with_text_as_sharp_as_a_native_picture()
    {
        var image = _tall.Image;
        Assert.Equal((1080, 1920), (image.Width, image.Height));

        // The prompt's letters against the same picture made at the reference size and stretched to this
        // one: a stretched edge ramps over two pixels, so it has hardly any steep steps.
        var stretched = Stretch2x(_reference.Image);
        int top = image.Height * 60 / 100, bottom = image.Height * 75 / 100;
        int native = SteepSteps(image, top, bottom);
        int soft = SteepSteps(stretched, top, bottom);
        Assert.True(native > 200 && native > soft * 3, $"steep text edges: {native} drawn at size, {soft} stretched\n{_tall.Output}");
    }

    [WindowFact]
    public void A_wide_window_is_filled_edge_to_edge_with_the_bar_in_its_corner()
    {
        var image = _wide.Image;
        Assert.Equal((1920, 1080), (image.Width, image.Height));

        // No black bars: the outer strips show the scene, sky at the top of both.
        int strip = image.Width / 8;
        int dark = Count(image, 0, 0, strip, image.Height, IsBlack) + Count(image, image.Width - strip, 0, image.Width, image.Height, IsBlack);
        Assert.True(dark == 0, $"black pixels in the outer strips: {dark}\n{_wide.Output}");
        // Beside the corner buttons, not on them.
        Assert.True(Count(image, 0, 20, strip, 60, IsSky) > strip * 35, "no sky at the top left");
        Assert.True(Count(image, image.Width - strip, 120, image.Width - strip + 60, 200, IsSky) > 60 * 70, "no sky at the top right");

        // The coin display keeps to the top-right corner of the wide window.
        var pill = Assert.Single(TopBarPills(image));
        Assert.True(pill.Left > image.Width * 3 / 4, $"the coin display {pill} is not at the right edge");
    }

    [WindowTheory]
    [InlineData(20, 20, 126, 206, 250)] // sky
    [InlineData(20, 300, 124, 191, 128)] // grass beside the track
    [InlineData(100, 800, 245, 217, 203)] // the left lane
    [InlineData(400, 800, 206, 223, 244)] // the right lane
    [InlineData(500, 500, 227, 230, 233)] // the track's edge
    [InlineData(270, 930, 138, 158, 169)] // the middle divider
    [InlineData(450, 44, 71, 111, 141)] // the coin pill
    public void The_portrait_picture_keeps_the_colours_the_letterboxed_one_had(int x, int y, int r, int g, int b)
    {
        // Read from the former off-screen picture of this moment at 540 x 960.
        var image = _reference.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));
        var p = image[x, y];
        Assert.True(
            Math.Abs(p.R - r) <= 8 && Math.Abs(p.G - g) <= 8 && Math.Abs(p.B - b) <= 8,
            $"({x}, {y}) is ({p.R}, {p.G}, {p.B}), was ({r}, {g}, {b})");
    }

    private static bool IsBlack((byte R, byte G, byte B, byte A) p) => p.R < 8 && p.G < 8 && p.B < 8;

    private static int SteepSteps(PngImage image, int top, int bottom)
    {
        int steps = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 1; x < image.Width; x++)
            {
                if (Math.Abs(Luma(image[x, y]) - Luma(image[x - 1, y])) >= 100)
                {
                    steps++;
                }
            }
        }

        return steps;
    }

    private static int Luma((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3;

    /// <summary>The picture scaled to twice its size with bilinear filtering, as a stretched window showed it.</summary>
    private static PngImage Stretch2x(PngImage source)
    {
        int width = source.Width * 2, height = source.Height * 2;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            float sy = Math.Clamp(((y + 0.5f) / 2f) - 0.5f, 0, source.Height - 1);
            int y0 = (int)sy, y1 = Math.Min(y0 + 1, source.Height - 1);
            float fy = sy - y0;
            for (int x = 0; x < width; x++)
            {
                float sx = Math.Clamp(((x + 0.5f) / 2f) - 0.5f, 0, source.Width - 1);
                int x0 = (int)sx, x1 = Math.Min(x0 + 1, source.Width - 1);
                float fx = sx - x0;
                for (int c = 0; c < 4; c++)
                {
                    float a = Channel(source, x0, y0, c) + ((Channel(source, x1, y0, c) - Channel(source, x0, y0, c)) * fx);
                    float b = Channel(source, x0, y1, c) + ((Channel(source, x1, y1, c) - Channel(source, x0, y1, c)) * fx);
                    rgba[(((y * width) + x) * 4) + c] = (byte)Math.Round(a + ((b - a) * fy));
                }
            }
        }

        return new PngImage(width, height, rgba);
    }

    private static float Channel(PngImage image, int x, int y, int c) => image.Rgba[(((y * image.Width) + x) * 4) + c];
}
