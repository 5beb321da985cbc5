/*
 * Checks that a gradient blends colour and alpha along separate key lists, holds both ends, and
 * refuses empty or unordered lists.
 */
using DuoGates.Engine.Curves;

namespace DuoGates.Engine.Tests.Curves;

public class GradientTests
{
    [Fact]
    public void Colour_and_alpha_follow_their_own_keys()
    {
        var g = new Gradient(
            [new GradientColorKey(0, Color.Red), new GradientColorKey(1, Color.Blue)],
            [new GradientAlphaKey(0, 0), new GradientAlphaKey(0.2f, 1), new GradientAlphaKey(1, 0)]);

        Assert.Equal(new Color(1, 0, 0, 0), g.Evaluate(0));
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 5);
        Assert.Equal(0.5f, mid.B, 5);
        // Alpha falls from 1 at 0.2 to 0 at 1, so at 0.5 it is 1 - 0.3 / 0.8 = 0.625, although the
        // colour is exactly halfway.
        Assert.Equal(0.625f, mid.A, 5);
        Assert.Equal(1f, g.Evaluate(0.2f).A, 5);
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(3));
        Assert.Equal(new Color(1, 0, 0, 0), g.Evaluate(-1));
        // NaN counts as the start, like a time below zero.
        Assert.Equal(new Color(1, 0, 0, 0), g.Evaluate(float.NaN));
    }

    [Fact]
    public void Between_carries_the_alpha_of_both_ends()
    {
        var g = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        Assert.Equal(1f, g.Evaluate(0).A);
        Assert.Equal(0.5f, g.Evaluate(0.5f).A, 5);
    }

    [Fact]
    public void Empty_or_unordered_keys_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Gradient([], [new GradientAlphaKey(0, 1)]));
        Assert.Throws<ArgumentException>(() => new Gradient([new GradientColorKey(0, Color.Red)], []));
        // Two keys at the same time are refused, since times must strictly increase; the alpha
        // list here is valid.
        Assert.Throws<ArgumentException>(() => new Gradient(
            [new GradientColorKey(0.5f, Color.Red), new GradientColorKey(0.5f, Color.Blue)],
            [new GradientAlphaKey(0, 1)]));
    }
}
