/*
 * Checks hue, saturation and value conversion, interpolation, alpha replacement and byte
 * construction against hand-worked channel values.
 */
using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

public sealed class ColorTests
{
    /// <summary>
    /// Hue is a fraction of a full turn, so 1 lands on the same red as 0. With saturation 0.5 and
    /// value 0.8 the lowest channel is 0.8 * (1 - 0.5) = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.4f, 0.8f, 0.8f)]
    [InlineData(0.25f, 0f, 0.3f, 0.3f, 0.3f, 0.3f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    public void Hsv_to_rgb_follows_the_colour_wheel(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.HsvToRgb(h, s, v);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Lerp_clamps_and_with_alpha_changes_only_alpha()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.Equal(new Color(1, 0, 0, 1), Color.FromBytes(255, 0, 0));
    }
}
