/*
 * Checks that a curve runs in straight lines between its keys, holds its end values outside them,
 * and protects its keys from bad input and later changes.
 */
using CsCheck;
using DuoGates.Engine.Curves;

namespace DuoGates.Engine.Tests.Curves;

public class CurveTests
{
    /// <summary>
    /// Rises from 0 to 2, then falls to 1. At 0.75 it is halfway down: 2 - 0.5 × 1 = 1.5. NaN gives
    /// the first key's value.
    /// </summary>
    private static readonly Curve Tent = new(new CurveKey(0, 0), new CurveKey(0.5f, 2), new CurveKey(1, 1));

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Segments_are_straight_and_the_ends_hold(float time, float expected) =>
        Assert.Equal(expected, Tent.Evaluate(time), 5);

    [Fact]
    public void Linear01_is_identity_inside_and_flat_beyond_one() =>
        Gen.Float[-2f, 3f].Sample(t => Math.Abs(Curve.Linear01.Evaluate(t) - Math.Clamp(t, 0f, 1f)) < 1e-6f);

    [Fact]
    public void A_single_key_is_constant()
    {
        var c = Curve.Constant(4);
        Assert.Equal(4, c.Evaluate(-1));
        Assert.Equal(4, c.Evaluate(100));
    }

    [Fact]
    public void Keys_out_of_order_or_not_finite_are_refused()
    {
        // At least one key is needed, times must strictly increase, so equal ones fail too, and
        // values must be finite.
        Assert.Throws<ArgumentException>(() => new Curve());
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(1, 0), new CurveKey(1, 1)));
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(1, 0), new CurveKey(0, 1)));
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0, float.NaN)));
    }

    [Fact]
    public void Changing_the_callers_array_does_not_change_the_curve()
    {
        var keys = new[] { new CurveKey(0, 0), new CurveKey(1, 1) };
        var c = new Curve(keys);
        // The result stays 1, not 5, because the curve keeps its own copy.
        keys[1] = new CurveKey(1, 5);
        Assert.Equal(1, c.Evaluate(1));
    }
}
