using Xunit.Abstractions;
namespace DuoGates.Window.Tests;

/// <summary>
/// The probe scene drawn by the real window and read back from its PNG. Positions are in image pixels
/// (top-left origin); the scene puts the cube at the screen centre and the UI at known rectangles.
/// </summary>
public sealed class ProbeSceneTests : IClassFixture<ProbeRun>
{
    private readonly ProbeRun _probe;

    public ProbeSceneTests(ProbeRun probe, ITestOutputHelper output)
    {
        _probe = probe;
        output.WriteLine(probe.Report);
    }

    [WindowFact]
    public void The_image_is_the_game_size_the_font_has_the_divide_sign_and_textures_are_cached()
    {
        var image = _probe.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The shipped font, not one the system happens to have.
        Assert.Contains(Path.Combine("Assets", "Fonts", "DejaVuSans-Bold.ttf"), _probe.Output, StringComparison.Ordinal);
        Assert.Contains("divide glyph: yes", _probe.Output, StringComparison.Ordinal);
        Assert.Contains("label textures: 2", _probe.Output, StringComparison.Ordinal);

        // The dot sprite is drawn twice but uploaded once; the square, changed after the first frame, is
        // uploaded again in place; and the DXT1 block.
        Assert.Contains("uploaded textures: 3", _probe.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_cube_is_lit_in_its_pure_red_with_a_brighter_top()
    {
        var image = _probe.Image;
        var front = image[270, 500];
        Assert.True(front.R > 120 && front.G == 0 && front.B == 0, $"front face {front}");

        // The camera looks down on the cube: its top face is in the upper part and gets more light.
        var top = image[270, 415];
        Assert.True(top.G == 0 && top.B == 0 && top.R > front.R, $"top {top} against front {front}");
    }

    [WindowFact]
    public void The_panel_is_filled_from_the_left_for_half_its_width()
    {
        var image = _probe.Image;

        // The panel spans x 70..470 on the row y 840; blue where filled, the ground where not.
        int blue = 0;
        for (int x = 70; x < 470; x++)
        {
            var p = image[x, 840];
            if (p.B == 255 && p.R == 0 && p.G == 0)
            {
                blue++;
                Assert.True(x < 272, $"blue at x {x}, in the unfilled half");
            }
        }

        Assert.InRange(blue, 196, 202);
        Assert.Equal(image[300, 840], image[300, 700]);
    }

    [WindowTheory]
    [InlineData(450, 630, true)]
    [InlineData(390, 630, false)]
    [InlineData(450, 690, false)]
    [InlineData(390, 690, false)]
    public void A_quarter_radial_fill_from_the_top_covers_only_the_top_right_in_the_re_uploaded_colour(int x, int y, bool filled)
    {
        var p = _probe.Image[x, y];
        Assert.Equal(filled, p.R == 255 && p.G == 0 && p.B == 255);
    }

    [WindowFact]
    public void A_pixel_canvas_sprite_keeps_its_colour_and_its_clear_corners()
    {
        var image = _probe.Image;
        var centre = image[110, 660];
        Assert.True(centre.R == 255 && centre.G > 225 && centre.B < 20, $"dot centre {centre}");
        Assert.Equal(image[300, 700], image[54, 604]);
    }

    [WindowFact]
    public void The_title_and_the_label_are_drawn_in_their_colours()
    {
        var image = _probe.Image;
        Assert.True(Count(image, 20, 40, 520, 120, p => p.R > 240 && p.G > 240 && p.B > 240) > 500, "white title pixels");
        Assert.True(Count(image, 170, 240, 370, 360, p => p.G > 200 && p.R < 60 && p.B < 60) > 500, "green label pixels");
    }

    [WindowFact]
    public void A_label_whose_text_changed_shows_only_the_new_text()
    {
        // The first frame's text was far wider than "÷2": none of it may be left beside the new one.
        var image = _probe.Image;
        Assert.Equal(0, Count(image, 0, 240, 200, 360, p => p.G > 150 && p.R < 100 && p.B < 100));
        Assert.Equal(0, Count(image, 340, 240, 540, 360, p => p.G > 150 && p.R < 100 && p.B < 100));
    }

    [WindowFact]
    public void The_image_is_opaque_even_where_see_through_things_were_drawn()
    {
        var image = _probe.Image;
        for (int i = 3; i < image.Rgba.Length; i += 4)
        {
            Assert.True(image.Rgba[i] == 255, $"alpha {image.Rgba[i]} at pixel {i / 4}");
        }
    }

    [WindowFact]
    public void A_dxt1_texture_and_a_faded_group_draw_in_their_colours()
    {
        var image = _probe.Image;
        Assert.Equal((0, 255, 0), Rgb(image[200, 740]));

        // White at half alpha over the ground: halfway between the two.
        var ground = image[500, 740];
        var faded = image[340, 740];
        Assert.InRange(faded.R, ((255 + ground.R) / 2) - 2, ((255 + ground.R) / 2) + 2);
    }

    [WindowFact]
    public void A_sprite_in_the_scene_faces_the_camera_left_of_the_cube()
    {
        var p = _probe.Image[86, 480];
        Assert.True(p.R == 255 && p.G > 225 && p.B < 20, $"sprite centre {p}");
    }

    [WindowFact]
    public void The_cube_casts_a_soft_blob_on_the_ground()
    {
        var image = _probe.Image;
        var ground = image[500, 560];
        int darkest = 255;
        for (int y = 575; y < 640; y++)
        {
            darkest = Math.Min(darkest, image[270, y].G);
        }

        Assert.True(darkest < ground.G - 10, $"darkest under the cube {darkest}, ground {ground}");
    }

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(image[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
