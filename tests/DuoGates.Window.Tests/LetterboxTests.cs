/*
 * Checks how Letterbox.Fit places the 540 by 960 game image in a window, and how the resulting box
 * turns window points into game points. Window y runs down from the top while game y runs up from
 * the bottom, so the mapping also flips the vertical axis.
 */
using System.Numerics;
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller of the two axis ratios sets the scale, and the space left over is halved. For
    /// 1920 by 1080 the ratios are 3.56 and 1.125, so the image is 607.5 wide and starts at (1920 -
    /// 607.5) / 2 = 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 1)]
    [InlineData(1080, 960, 270, 0, 1)]
    [InlineData(540, 1200, 0, 120, 1)]
    [InlineData(270, 480, 0, 0, 0.5)]
    [InlineData(1920, 1080, 656.25, 0, 1.125)]
    public void The_game_image_is_scaled_to_fit_and_centred(int windowWidth, int windowHeight, float offsetX, float offsetY, float scale)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, 540, 960);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        Assert.Equal(scale, box.Scale, 4);
    }

    [Fact]
    public void Window_pixels_map_to_game_pixels_from_the_bottom_left()
    {
        var box = Letterbox.Fit(1080, 960, 540, 960);

        // The image sits in x 270..810 of this window; its top-left corner is game (0, 960).
        Assert.Equal(new Vector2(0, 960), box.WindowToGame(new Vector2(270, 0)));
        Assert.Equal(new Vector2(540, 0), box.WindowToGame(new Vector2(810, 960)));
        Assert.Equal(new Vector2(270, 480), box.WindowToGame(new Vector2(540, 480)));

        // Over a bar the pointer is simply outside the game.
        Assert.True(box.WindowToGame(new Vector2(100, 480)).X < 0);
    }

    [Fact]
    public void A_minimised_window_keeps_the_mapping_finite()
    {
        var box = Letterbox.Fit(0, 0, 540, 960);
        var p = box.WindowToGame(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
