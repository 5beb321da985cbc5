/*
 * Pins down the pure helper functions of Utilities, which take plain values and return vectors,
 * sides or numbers, so the tests need no game world and run in any order. The gate table feeds one
 * theory that turns a runner's size and a gate amount into a new size. The other tests cover scale
 * modes, sides, axes and interval mapping, including enum values that have no named member.
 * Nothing is shared between tests but the static table.
 */
using System.Numerics;
using DuoGates.Game.Core;

namespace DuoGates.Game.Tests.Core;

public class UtilitiesTests
{
    /// <summary>
    /// Columns are gate type, width, height, amount, expected width and expected height. Division
    /// drops the fraction, so 7 / 2 gives 3 and 1 / 2 gives 0. Subtraction may go below zero, as 3
    /// - 5 = -2 shows. A destroyer answers -1, -1 whatever the size, while Nothing and an undefined
    /// type answer 0, 0 instead of the size that went in.
    /// </summary>
    public static TheoryData<NormalObstacleType, float, float, int, float, float> Gates => new()
    {
        { NormalObstacleType.AddWeight, 3, 2, 4, 7, 2 },
        { NormalObstacleType.ExtractWeight, 3, 2, 5, -2, 2 },
        { NormalObstacleType.MultiplyWeight, 3, 2, 3, 9, 2 },
        { NormalObstacleType.MultiplyWeight, 3, 2, 0, 0, 2 },
        { NormalObstacleType.DivideWeight, 7, 2, 2, 3, 2 },
        { NormalObstacleType.DivideWeight, 1, 2, 2, 0, 2 },
        { NormalObstacleType.AddHeight, 3, 2, 4, 3, 6 },
        { NormalObstacleType.ExtractHeight, 3, 2, 1, 3, 1 },
        { NormalObstacleType.MultiplyHeight, 3, 5, 2, 3, 10 },
        { NormalObstacleType.DivideHeight, 3, 5, 2, 3, 2 },
        { NormalObstacleType.Destroyer, 30, 20, 7, -1, -1 },
        { NormalObstacleType.PartRemover, 5, 4, 1, 5, 3 },
        { NormalObstacleType.Nothing, 50, 40, 3, 0, 0 },
        { (NormalObstacleType)99, 5, 5, 3, 0, 0 },

        // Sizes stop at 2^24, where a float still holds every whole number, instead of running off.
        { NormalObstacleType.MultiplyWeight, 10_000_000, 2, 100, Utilities.MaxPoint, 2 },
        { NormalObstacleType.AddHeight, 3, Utilities.MaxPoint, int.MaxValue, 3, Utilities.MaxPoint },
        { NormalObstacleType.ExtractWeight, 3, 2, int.MaxValue, -Utilities.MaxPoint, 2 },
        { NormalObstacleType.ExtractHeight, 3, 2, int.MinValue, 3, Utilities.MaxPoint },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Gate_arithmetic(NormalObstacleType type, float x, float y, int amount, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), Utilities.NormalObstacleToPoint(type, new Vector2(x, y), amount));

    [Fact]
    public void Additions_keep_a_fraction_while_products_drop_it()
    {
        Assert.Equal(new Vector2(3.5f, 1f), Utilities.NormalObstacleToPoint(NormalObstacleType.AddWeight, new Vector2(1.5f, 1f), 2));
        Assert.Equal(new Vector2(4f, 1f), Utilities.NormalObstacleToPoint(NormalObstacleType.MultiplyWeight, new Vector2(1.5f, 1f), 3));
    }

    /// <summary>
    /// Axes named in the mode carry the factor 2 and the others stay at 1, so they leave a scale
    /// unchanged when multiplied. An undefined mode yields zero on all three axes, not one.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.X, 2, 1, 1)]
    [InlineData(ScaleMode.Y, 1, 2, 1)]
    [InlineData(ScaleMode.Z, 1, 1, 2)]
    [InlineData(ScaleMode.XY, 2, 2, 1)]
    [InlineData(ScaleMode.XZ, 2, 1, 2)]
    [InlineData(ScaleMode.YZ, 1, 2, 2)]
    [InlineData(ScaleMode.XYZ, 2, 2, 2)]
    [InlineData(ScaleMode.NoScaling, 1, 1, 1)]
    [InlineData((ScaleMode)42, 0, 0, 0)]
    public void Scale_mode_vectors(ScaleMode mode, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Utilities.ScaleModeToVector(mode, 2f));

    [Fact]
    public void Scale_mode_edge_values()
    {
        // NoScaling ignores the factor, while a zero factor passes through XYZ unguarded.
        Assert.Equal(Vector3.One, Utilities.ScaleModeToVector(ScaleMode.NoScaling, 5f));
        Assert.Equal(Vector3.Zero, Utilities.ScaleModeToVector(ScaleMode.XYZ, 0f));
    }

    /// <summary>
    /// Only Right maps to Left; the sides that have no opposite lane fall back to Right.
    /// </summary>
    [Theory]
    [InlineData(Side.Right, Side.Left)]
    [InlineData(Side.Left, Side.Right)]
    [InlineData(Side.Middle, Side.Right)]
    [InlineData(Side.Boss, Side.Right)]
    [InlineData(Side.Null, Side.Right)]
    public void Other_side(Side side, Side other) => Assert.Equal(other, Utilities.GetOtherSide(side));

    [Fact]
    public void Axis_vectors()
    {
        Assert.Equal(Vector3.UnitX, Utilities.AxisConverter(Axis.X));
        Assert.Equal(Vector3.UnitY, Utilities.AxisConverter(Axis.Y));
        Assert.Equal(Vector3.UnitZ, Utilities.AxisConverter(Axis.Z));
        // An undefined axis gives a zero vector and does not throw.
        Assert.Equal(Vector3.Zero, Utilities.AxisConverter((Axis)7));
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1.5, 1.5)]
    [InlineData(4, 2, 1)]
    [InlineData(8, 3, 0)]
    public void Interval_mappings(float value, float forward, float reversed)
    {
        // The input range 0 to 4 maps onto 1 to 2, so 2 gives 1 + 2/4 = 1.5. The input is not
        // clamped: 8 gives 3 forwards and 2 - 8/4 = 0 reversed.
        Assert.Equal(forward, Utilities.ConvertFloatToInterval(value, 0, 4, 1, 2), 5);
        Assert.Equal(reversed, Utilities.ConvertFloatToIntervalReversed(value, 0, 4, 1, 2), 5);
    }
}
