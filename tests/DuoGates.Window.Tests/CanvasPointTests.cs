/*
 * Checks the mapping from window points to canvas units and the camera's vertical view angle, both
 * as pure calculations that need no window. The expected points follow from a canvas 960 units
 * tall with y upwards, while window points count y downwards.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class CanvasPointTests
{
    [Theory]
    [InlineData(540, 960, 960, 0, 0, 0, 960)]
    [InlineData(1080, 1920, 1920, 1080, 1920, 540, 0)]
    [InlineData(1920, 1080, 1080, 960, 540, 853.33, 480)]
    // A high-DPI window: 960 points tall, 1920 pixels.
    [InlineData(1080, 1920, 960, 270, 480, 270, 480)]
    public void Window_points_map_to_canvas_units_from_the_bottom_left(
        int pixelWidth, int pixelHeight, int pointsHeight, float x, float y, float canvasX, float canvasY)
    {
        var screen = new ScreenInfo();
        screen.FitWindow(pixelWidth, pixelHeight);
        // The 1920x1080 case scales by 960 / 1080, so x 960 becomes 853.33 and y becomes (1080 -
        // 540) * 960 / 1080 = 480.
        var p = CanvasPoint.FromWindow(new Vector2(x, y), screen, pointsHeight);
        Assert.Equal(canvasX, p.X, 1);
        Assert.Equal(canvasY, p.Y, 1);
    }

    [Fact]
    public void A_minimised_window_keeps_the_mapping_finite()
    {
        // Height 0 and a ScreenInfo that was never fitted must not lead to a division by zero in
        // the result.
        var p = CanvasPoint.FromWindow(new Vector2(10, 10), new ScreenInfo(), 0);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Theory]
    [InlineData(9f / 16f, 60f)]
    [InlineData(16f / 9f, 60f)]
    [InlineData(21f / 9f, 60f)]
    public void The_vertical_angle_holds_from_portrait_to_ultra_wide(float aspect, float degrees)
    {
        Assert.Equal(degrees * MathF.PI / 180f, ViewAngle.Vertical(degrees, aspect), 4);
    }

    [Fact]
    public void A_window_narrower_than_the_portrait_keeps_the_portrait_width_in_view()
    {
        // At half the portrait's aspect the tangent of the half angle must double, which opens 60
        // degrees to about 98.
        float vertical = ViewAngle.Vertical(60f, 9f / 32f);
        float halfWidth = MathF.Tan(vertical / 2) * (9f / 32f);
        Assert.Equal(MathF.Tan(MathF.PI / 6) * (9f / 16f), halfWidth, 4);
    }
}
